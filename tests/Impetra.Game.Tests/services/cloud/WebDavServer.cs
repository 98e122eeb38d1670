/*
 * Runs a private Apache process for the cloud tests. The constructor makes sure Apache is
 * installed, lays out a temporary folder with a users file and a configuration, and calls Start,
 * which returns once the port accepts connections. NewFolder then gives a test its own collection,
 * and Store a client that logs in to it. Stop and Start may be called in turn to act out an
 * outage: Root, Port, Password and the stored files stay the same between them. Dispose stops the
 * process and removes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Impetra.Engine.Cloud;

namespace Impetra.Game.Tests.Cloud;

/// <summary>
/// Apache httpd with mod_dav and mod_dav_fs, started for the tests on 127.0.0.1 at a free port, with a configuration
/// of its own, a fresh folder and basic authentication; stopped (and its folder removed) when the tests end. A machine
/// without Apache gets it from the project's set-up script; when that cannot install it the tests fail saying so.
/// </summary>
public sealed class WebDavServer : IDisposable
{
    public const string Apache = "/usr/sbin/apache2";
    public const string Modules = "/usr/lib/apache2/modules";
    public const string User = "player";

    /// <summary>
    /// Null before the first start and after Stop; Running, Start and Stop all go by this.
    /// </summary>
    private Process? _process;

    public WebDavServer()
    {
        // Comes first, so a machine where Apache cannot be had fails before any folder is made.
        EnsureInstalled();
        Root = Path.Combine(Path.GetTempPath(), "impetra-webdav", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "dav"));
        Directory.CreateDirectory(Path.Combine(Root, "lock"));
        Directory.CreateDirectory(Path.Combine(Root, "run"));
        // Twelve random bytes become 24 lowercase hex characters.
        Password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        // Writes the "user:{SHA}base64" line that Apache's password files accept, so no htpasswd
        // tool is needed.
        File.WriteAllText(Path.Combine(Root, "users"), User + ":{SHA}" + Convert.ToBase64String(SHA1.HashData(Encoding.UTF8.GetBytes(Password))) + "\n");
        Port = FreePort();
        // Config reads Root and Port, so both must be set by now.
        File.WriteAllText(ConfigPath, Config());
        if (Environment.IsPrivilegedProcess)
        {
            // Started by root, Apache's workers drop to nobody: they must be able to write the folder.
            foreach (var dir in new[] { Root, Path.Combine(Root, "dav"), Path.Combine(Root, "lock"), Path.Combine(Root, "run") })
                Open(dir, "777");
            // The workers only read the users file, so others get read and no write.
            Open(Path.Combine(Root, "users"), "644");
        }
        Start();
    }

    public string Root { get; }
    public int Port { get; }
    public string Password { get; }
    public string ConfigPath => Path.Combine(Root, "httpd.conf");

    /// <summary>A fresh collection of its own on the server, so tests never see each other's values.</summary>
    public Uri NewFolder()
    {
        var name = "cloud-" + Guid.NewGuid().ToString("N")[..12];
        // Made on disk under the document root, so the collection exists without a MKCOL request.
        Directory.CreateDirectory(Path.Combine(Root, "dav", name));
        // A folder made by root is not writable for the workers, so its mode is widened as in the
        // constructor.
        if (Environment.IsPrivilegedProcess) Open(Path.Combine(Root, "dav", name), "777");
        return new Uri($"http://127.0.0.1:{Port}/{name}/");
    }

    /// <summary>
    /// A test can pass a different password to get a store whose login the server turns down.
    /// </summary>
    public WebDavCloudStore Store(Uri folder, string? password = null) => new(folder, User, password ?? Password, TimeSpan.FromSeconds(30));

    public bool Running => _process is { HasExited: false };

    public void Start()
    {
        if (Running) return;
        var info = new ProcessStartInfo(Apache)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // FOREGROUND keeps Apache from detaching; otherwise the process started here would exit
        // early and _process would no longer stand for the server.
        foreach (var arg in new[] { "-f", ConfigPath, "-DFOREGROUND" }) info.ArgumentList.Add(arg);
        _process = Process.Start(info) ?? throw new InvalidOperationException("Apache could not be started.");
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!Answers())
        {
            // Checked before the deadline, so a bad configuration is reported at once with
            // Apache's own words. Reading to the end does not wait on a live server, as the
            // process has already exited.
            if (_process.HasExited)
                throw new InvalidOperationException("Apache stopped at start: " + _process.StandardError.ReadToEnd() + ErrorLog());
            if (DateTime.UtcNow > until) throw new InvalidOperationException("Apache did not answer within 15 s." + ErrorLog());
            Thread.Sleep(20);
        }
    }

    /// <summary>Stops the server at once, as a server that goes away in the middle of a conversation.</summary>
    public void Stop()
    {
        // Makes a second call harmless, for instance Dispose after a test has stopped the server
        // itself.
        if (_process == null) return;
        try
        {
            if (!_process.HasExited)
            {
                // The workers are child processes that share the listening socket, so killing the
                // parent alone could leave the port in use.
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        finally
        {
            _process.Dispose();
            // Cleared even when the kill throws, so a later Start launches a new process.
            _process = null;
        }
        // Workers gone with their parent: the port is free again for a restart.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Answers() && DateTime.UtcNow < until) Thread.Sleep(20);
    }

    public void Dispose()
    {
        // The server must be down before its files are deleted; a folder that still cannot be
        // removed is left behind without failing the tests.
        Stop();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// A bare TCP connection is enough and no login is needed. Start polls until this is true, Stop
    /// until it is false.
    /// </summary>
    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private string ErrorLog()
    {
        var log = Path.Combine(Root, "error.log");
        // Apache may fail before it opens its log, so a missing file gives an empty text and not a
        // second error.
        return File.Exists(log) ? " " + File.ReadAllText(log) : "";
    }

    private string Config()
    {
        var text = new StringBuilder();
        text.AppendLine($"ServerRoot \"{Root}\"");
        text.AppendLine($"Listen 127.0.0.1:{Port}");
        text.AppendLine("ServerName 127.0.0.1");
        text.AppendLine($"PidFile \"{Root}/run/httpd.pid\"");
        text.AppendLine($"ErrorLog \"{Root}/error.log\"");
        text.AppendLine("LogLevel warn");
        foreach (var (name, file) in new[]
                 {
                     ("mpm_event_module", "mod_mpm_event.so"), ("authn_core_module", "mod_authn_core.so"),
                     ("authn_file_module", "mod_authn_file.so"), ("authz_core_module", "mod_authz_core.so"),
                     ("authz_user_module", "mod_authz_user.so"), ("auth_basic_module", "mod_auth_basic.so"),
                     ("dav_module", "mod_dav.so"), ("dav_fs_module", "mod_dav_fs.so"),
                 })
            text.AppendLine($"LoadModule {name} {Modules}/{file}");
        if (Environment.IsPrivilegedProcess)
        {
            // Workers of a server started by root run under this account, which is why the
            // constructor opens the folders to others.
            text.AppendLine("User nobody");
            text.AppendLine("Group nogroup");
        }
        text.AppendLine("StartServers 1");
        // The limits belong together: 2 processes of 16 threads give the 32 request workers set
        // below.
        text.AppendLine("ServerLimit 2");
        text.AppendLine("ThreadsPerChild 16");
        text.AppendLine("MaxRequestWorkers 32");
        // A base name for the lock database; its folder must be writable for the workers.
        text.AppendLine($"DAVLockDB \"{Root}/lock/davlock\"");
        text.AppendLine($"DocumentRoot \"{Root}/dav\"");
        text.AppendLine($"<Directory \"{Root}/dav\">");
        text.AppendLine("  Dav On");
        text.AppendLine("  AuthType Basic");
        text.AppendLine("  AuthName \"impetra cloud\"");
        text.AppendLine($"  AuthUserFile \"{Root}/users\"");
        // Accepts any name in the users file, which holds just the one written by the constructor.
        text.AppendLine("  Require valid-user");
        text.AppendLine("</Directory>");
        return text.ToString();
    }

    private static void EnsureInstalled()
    {
        if (Installed()) return;
        var root = RepositoryRoot();
        var setup = Path.Combine(root, "tools", "setup.sh");
        var info = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        info.ArgumentList.Add(setup);
        info.ArgumentList.Add("--packages-only");
        string output;
        using (var run = Process.Start(info) ?? throw new InvalidOperationException("bash could not be started to run " + setup))
        {
            output = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
            run.WaitForExit();
        }
        // Goes by the files on disk and not by the script's exit code, so a script that fails
        // after installing Apache still counts.
        if (!Installed())
            throw new InvalidOperationException(
                "The cloud-save tests need Apache httpd with mod_dav and mod_dav_fs (Debian's apache2 package), and "
                + setup + " --packages-only could not install it (it needs root or sudo): " + output.Trim());
    }

    private static void Open(string path, string mode)
    {
        // The text is read as octal: "644" becomes 420, read and write for the owner and read for
        // group and others. Does nothing on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32(mode, 8));
    }

    /// <summary>
    /// The server alone is not enough; the module that stores DAV files on disk must be there too.
    /// </summary>
    private static bool Installed() => File.Exists(Apache) && File.Exists(Path.Combine(Modules, "mod_dav_fs.so"));

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Impetra.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository (Impetra.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free one; the listener is stopped again so that Apache can
        // bind that number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
