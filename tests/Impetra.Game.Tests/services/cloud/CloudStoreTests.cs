using System.Text;
using Impetra.Engine.Cloud;

namespace Impetra.Game.Tests.Cloud;

/// <summary>Both stores, the WebDAV one against the real Apache server: values, versions and conditional writes.</summary>
[Collection(WebDavCollection.Name)]
public sealed class CloudStoreTests(WebDavServer server) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("impetra-cloud-folder-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Kinds => new() { CloudSettings.FolderStore, CloudSettings.WebDavStore };

    private ICloudStore Store(string kind) => kind == CloudSettings.FolderStore ? new FolderCloudStore(_folder) : server.Store(server.NewFolder());

    private static byte[] B(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_new_key_is_written_once_and_read_back_with_its_version(string kind)
    {
        using var store = Store(kind);
        Assert.Null(store.Read("level-progress"));
        Assert.Empty(store.List());

        Assert.Equal(CloudWriteOutcome.Written, store.Write("level-progress", B("one"), null, null).Outcome);
        // A second device that also believed the key absent is refused.
        Assert.Equal(CloudWriteOutcome.Conflict, store.Write("level-progress", B("two"), null, null).Outcome);

        var entry = store.Read("level-progress")!;
        Assert.Equal("one", Encoding.UTF8.GetString(entry.Value));
        Assert.Equal(entry.Version, Assert.Single(store.List()).Value);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Two_devices_writing_from_the_same_version_the_second_is_refused_and_nothing_is_overwritten(string kind)
    {
        using var store = Store(kind);
        store.Write("player-stats", B("base"), null, null);
        var seen = store.Read("player-stats")!;

        var first = store.Write("player-stats", B("from A"), seen.Version, seen.Value);
        var second = store.Write("player-stats", B("from B"), seen.Version, seen.Value);

        Assert.Equal(CloudWriteOutcome.Written, first.Outcome);
        Assert.Equal(CloudWriteOutcome.Conflict, second.Outcome);
        Assert.Equal("from A", Encoding.UTF8.GetString(store.Read("player-stats")!.Value));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Writes_in_quick_succession_each_go_through_from_a_fresh_read(string kind)
    {
        using var store = Store(kind);
        store.Write("level-state", B("v0"), null, null);
        for (var i = 1; i <= 4; i++)
        {
            var fresh = store.Read("level-state")!;
            var result = store.Write("level-state", B("v" + i), fresh.Version, fresh.Value);
            Assert.Equal(CloudWriteOutcome.Written, result.Outcome);
        }
        Assert.Equal("v4", Encoding.UTF8.GetString(store.Read("level-state")!.Value));
    }

    [Fact]
    public void The_server_hands_a_weak_tag_for_a_file_just_written_and_the_write_based_on_it_still_goes_through_but_a_stale_one_does_not()
    {
        using var store = server.Store(server.NewFolder());
        store.Write("player-loadout", B("a"), null, null);
        var fresh = store.Read("player-loadout")!;
        // Within the second of the write Apache only vouches for the file weakly; a plain If-Match on it always fails.
        Assert.True(WebDavCloudStore.IsWeak(fresh.Version), fresh.Version);

        Assert.Equal(CloudWriteOutcome.Written, store.Write("player-loadout", B("b"), fresh.Version, fresh.Value).Outcome);
        // The same stale base a second time: the file no longer holds "a", so the write is refused.
        Assert.Equal(CloudWriteOutcome.Conflict, store.Write("player-loadout", B("c"), fresh.Version, fresh.Value).Outcome);
        Assert.Equal("b", Encoding.UTF8.GetString(store.Read("player-loadout")!.Value));
    }

    [Fact]
    public void The_first_write_makes_the_folder_of_the_values_when_the_server_lacks_it()
    {
        var folder = server.NewFolder();
        using var store = server.Store(new Uri(folder, "not-made-yet/"));
        Assert.Empty(store.List());
        Assert.Equal(CloudWriteOutcome.Written, store.Write("userid", B("User1"), null, null).Outcome);
        Assert.Equal("User1", Encoding.UTF8.GetString(store.Read("userid")!.Value));
    }

    [Fact]
    public void A_wrong_password_is_refused_and_its_failure_names_no_secret()
    {
        using var store = server.Store(server.NewFolder(), password: "not-the-password");
        var failure = Assert.ThrowsAny<CloudStoreException>(() => store.Read("userid"));
        Assert.Contains("401", failure.Message);
        Assert.DoesNotContain("not-the-password", failure.ToString());
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData(".hidden")]
    [InlineData("Upper")]
    public void A_key_that_could_leave_the_folder_is_refused(string key)
    {
        using var store = new FolderCloudStore(_folder);
        Assert.ThrowsAny<ArgumentException>(() => store.Write(key, B("x"), null, null));
    }

    [Theory]
    [InlineData("http://example.com/dav/")]
    [InlineData("ftp://127.0.0.1/dav/")]
    [InlineData("http://user:pw@127.0.0.1/dav/")]
    public void An_address_that_would_send_the_password_in_the_clear_or_in_the_address_is_refused(string address)
    {
        Assert.ThrowsAny<ArgumentException>(() => new WebDavCloudStore(new Uri(address), "u", "p"));
    }

    [Fact]
    public void A_reply_larger_than_any_value_is_refused_unread_and_a_write_sent_elsewhere_is_not_counted_written()
    {
        using var proxy = new RefusingProxy(server);
        var folder = server.NewFolder();
        using var store = new WebDavCloudStore(proxy.Address(folder), WebDavServer.User, server.Password, TimeSpan.FromSeconds(30));
        Assert.Equal(CloudWriteOutcome.Written, store.Write("player-stats", B("real"), null, null).Outcome);

        proxy.Set("GET", RefusingProxy.Answer.HugeBody);
        var huge = Assert.ThrowsAny<CloudStoreException>(() => store.Read("player-stats"));
        Assert.Equal(CloudProblemKind.BadReply, huge.Kind);

        proxy.Set("PUT", RefusingProxy.Answer.RedirectElsewhere);
        var moved = Assert.ThrowsAny<CloudStoreException>(() => store.Write("level-state", B("x"), null, null));
        Assert.Equal(CloudProblemKind.BadReply, moved.Kind);
        proxy.PassEverything();
        Assert.Null(store.Read("level-state"));
    }

    [Theory]
    // depth of the nesting, entries -> readable
    [InlineData(100_000, 1, false)]
    [InlineData(1, WebDavCloudStore.MaxListingEntries + 1, false)]
    [InlineData(1, 3, true)]
    public void A_listing_is_read_in_one_pass_with_limits_on_depth_and_entries(int depth, int entries, bool readable)
    {
        var xml = new StringBuilder("<?xml version=\"1.0\"?><D:multistatus xmlns:D=\"DAV:\">");
        for (var e = 0; e < entries; e++)
        {
            xml.Append("<D:response><D:href>/cloud/key-").Append(e).Append("</D:href><D:propstat><D:prop><D:getetag>\"e").Append(e)
                .Append("\"</D:getetag><D:resourcetype/></D:prop></D:propstat>");
            for (var d = 1; d < depth; d++) xml.Append("<D:response>");
            xml.Append("</D:response>");
        }
        xml.Append("<D:response><D:href>/cloud/</D:href><D:propstat><D:prop><D:resourcetype><D:collection/></D:resourcetype></D:prop></D:propstat></D:response>");
        xml.Append("</D:multistatus>");
        using var body = new MemoryStream(Encoding.UTF8.GetBytes(xml.ToString()));
        if (!readable)
        {
            Assert.Equal(CloudProblemKind.BadReply, Assert.ThrowsAny<CloudStoreException>(() => WebDavCloudStore.ReadListing(body)).Kind);
            return;
        }
        var listing = WebDavCloudStore.ReadListing(body);
        Assert.Equal(["key-0", "key-1", "key-2"], listing.Keys.Order());
        Assert.Equal("\"e1\"", listing["key-1"]);
    }
}
