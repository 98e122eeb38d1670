using Impetra.Engine;

namespace Impetra.Engine.Tests.Core;

public class SceneAndHostTests
{
    private sealed class Single : Component
    {
        public bool Kept;
        protected override void Awake() => Kept = ProcessWide.KeepFirst(this);
    }

    [Fact]
    public void SceneLoadDestroysSceneObjectsKeepsProcessWideAndKeepFirstDropsDuplicates()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var built = 0;
        h.Host.Scenes.Register("One", _ =>
        {
            built++;
            new GameObject("scene-thing");
            new GameObject("single").AddComponent<Single>();
        });
        h.Host.Scenes.Load("One");
        var first = ProcessWide.Get<Single>(h.Host);
        var sceneThing = h.Host.Roots.Single(r => r.Name == "scene-thing");
        h.RunFrame();

        // Asked for during a frame, the load waits for the frame's end.
        var stillThereDuringFrame = false;
        new GameObject("loader").AddComponent<Recorder>(c => c.OnUpdate = _ =>
        {
            if (built != 1) return;
            h.Host.Scenes.Load("One");
            stillThereDuringFrame = !sceneThing.IsDestroyed && built == 1;
        });
        h.RunFrame();
        h.RunFrame();
        Assert.True(stillThereDuringFrame);

        Assert.Equal(2, built);
        Assert.True(sceneThing.IsDestroyed);
        Assert.NotNull(first);
        Assert.False(first!.IsDestroyed);
        Assert.Same(first, ProcessWide.Get<Single>(h.Host));
        Assert.Single(h.Host.Roots, r => r.Name == "single" && !r.IsDestroyed);
        Assert.Single(h.Host.Roots, r => r.Name == "scene-thing");
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingChanges()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var keep = new GameObject("keep");
        var errors = new List<string>();
        void Hook(string t, string s, LogKind k)
        {
            if (k == LogKind.Error) errors.Add(t);
        }

        EngineLog.MessageReceived += Hook;
        try
        {
            h.Host.Scenes.Load("Nope");
            h.RunFrame();
        }
        finally
        {
            EngineLog.MessageReceived -= Hook;
        }
        Assert.False(keep.IsDestroyed);
        Assert.Contains(errors, e => e.Contains("Nope"));
    }

    [Fact]
    public void PreferencesSurviveARestartOfTheHost()
    {
        var options = TestHostOptions.Fresh();
        var first = new HeadlessHost(options);
        first.Host.Preferences.SetInt("MusicToggle", 0);
        first.Host.Preferences.SetInt("CLOUDSAVE", 1);
        first.Host.Shutdown();

        var second = new HeadlessHost(options);
        Assert.Equal(0, second.Host.Preferences.GetInt("MusicToggle", 1));
        Assert.Equal(1, second.Host.Preferences.GetInt("CLOUDSAVE"));
        Assert.False(second.Host.Preferences.HasKey("SFXToggle"));
        Assert.Equal(1, second.Host.Preferences.GetInt("SFXToggle", 1));
        Assert.Equal(first.Host.App.DeviceId, second.Host.App.DeviceId);
    }

    [Fact]
    public void CorruptPreferencesFileStartsFromDefaults()
    {
        var options = TestHostOptions.Fresh();
        Directory.CreateDirectory(options.DataPath!);
        File.WriteAllText(Path.Combine(options.DataPath!, "preferences.json"), "{not json");
        var h = new HeadlessHost(options);
        Assert.Equal(7, h.Host.Preferences.GetInt("X", 7));
    }

    /// <summary>A file where the data folder should be, or on its path, stops the host with the file named.</summary>
    [Theory]
    [InlineData("", "is a file, not a folder")]
    [InlineData("sub/data", "cannot be made: {file} is a file, not a folder")]
    public void A_file_in_the_way_of_the_data_folder_is_named_in_a_clear_error(string below, string says)
    {
        var fresh = TestHostOptions.Fresh();
        var root = fresh.DataPath!;
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, "in-the-way");
        File.WriteAllText(file, "x");
        var data = below.Length == 0 ? file : Path.Combine(file, below);

        var ex = Assert.Throws<DataFolderException>(() => new HeadlessHost(new HostOptions
        {
            AppName = fresh.AppName, DataPath = data, DesignWidth = fresh.DesignWidth, DesignHeight = fresh.DesignHeight,
        }));

        Assert.Equal(Path.GetFullPath(data), ex.DataPath);
        Assert.Contains("The data folder " + Path.GetFullPath(data), ex.Message);
        Assert.Contains(says.Replace("{file}", file, StringComparison.Ordinal), ex.Message);
        Assert.Contains("choose another data folder", ex.Message);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("../secret", false)]
    [InlineData("Prefab/../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x", false)]
    [InlineData("Prefab\\Enemy", false)]
    [InlineData("Prefab//Enemy", false)]
    [InlineData("Prefab/./Enemy", false)]
    [InlineData("", false)]
    [InlineData("Prefab/Enemy", true)]
    [InlineData("Prefab/Enemies/Goblin", true)]
    public void TemplatePathsOutsideTheTemplateFolderAreRefused(string path, bool valid)
    {
        Assert.Equal(valid, TemplateStore.IsValidPath(path));
    }

    [Fact]
    public void UnknownAndRefusedTemplatesGiveNothing()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        h.Host.Templates.Register("Prefab/Box", _ => new GameObject("box"));
        Assert.Throws<ArgumentException>(() => h.Host.Templates.Register("../Box", _ => new GameObject()));
        Assert.Null(h.Host.Templates.Instantiate("Prefab/Missing"));
        Assert.Null(h.Host.Templates.Instantiate("Prefab/../Box"));
        var a = h.Host.Templates.Instantiate("Prefab/Box");
        var b = h.Host.Templates.Instantiate("Prefab/Box");
        Assert.NotNull(a);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void AssetsResolveByPathAndBareNameAndRefuseEscapes()
    {
        var root = Path.Combine(Path.GetTempPath(), "impetra-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "tables"));
        File.WriteAllText(Path.Combine(root, "tables", "levels.tsv"), "a\tb\n1\t2\n");
        File.WriteAllText(Path.Combine(root, "outside.txt"), "no");
        var h = new HeadlessHost(TestHostOptions.Fresh(Path.Combine(root, "tables")));
        Assert.StartsWith("a\tb", h.Host.Assets.ReadText("levels"));
        Assert.Null(h.Host.Assets.ReadText("../outside"));
        Assert.Null(h.Host.Assets.ReadText("missing"));
    }

    [Fact]
    public void TransformWorldAndLocalAgreeThroughRotatedScaledParents()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(2, 1, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        var p = child.Transform.Position;
        Assert.Equal(2f, p.X, 3);
        Assert.Equal(3f, p.Y, 3);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), child.Transform.LossyScale);

        child.Transform.Position = new System.Numerics.Vector3(0, 0, 0);
        Assert.Equal(0f, child.Transform.Position.X, 3);
        Assert.Equal(0f, child.Transform.Position.Y, 3);
        Assert.Same(child.Transform, parent.Transform.Find("c"));
        Assert.Null(parent.Transform.Find("c/nothing"));
        Assert.NotNull(h);
    }

    [Fact]
    public void FindsComponentsInChildrenIncludingInactiveOnRequest()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var root = new GameObject("root");
        var kid = new GameObject("kid");
        kid.Transform.SetParent(root.Transform);
        kid.AddComponent<Recorder>();
        kid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.NotNull(kid.GetComponentInParent<Recorder>());
        Assert.NotNull(h);
    }
}
