/*
 * Checks how a settings file becomes a cloud store. Each test writes its JSON into a temporary
 * folder of its own and parses it through CloudSettings.Read, along with the name of the
 * environment variable that may hold the password. Unusable settings must give a null store and a
 * Problem that says why; usable ones must give the matching store type. The variable belongs to
 * the whole process, so it is cleared after each test.
 */
using Impetra.Engine.Cloud;

namespace Impetra.Engine.Tests.Cloud;

/// <summary>The cloud store named in the settings file, and why none is made when the file does not name one well.</summary>
public sealed class CloudSettingsTests : IDisposable
{
    private const string Variable = "IMPETRA_TEST_CLOUD_PASSWORD";
    private readonly string _folder = Directory.CreateTempSubdirectory("impetra-settings-").FullName;

    public void Dispose()
    {
        // A password left in the variable would reach later tests and spoil the row that expects
        // "no password".
        Environment.SetEnvironmentVariable(Variable, null);
        Directory.Delete(_folder, recursive: true);
    }

    private CloudSettings Read(string? json)
    {
        var file = Path.Combine(_folder, "settings.json");
        // A null json writes no file, so the reader meets a missing path. FOLDER stands for the
        // temporary folder; its backslashes are doubled because a single one would start an escape
        // inside a JSON string.
        if (json != null) File.WriteAllText(file, json.Replace("FOLDER", _folder.Replace("\\", "\\\\")));
        return CloudSettings.Read(file, Variable);
    }

    /// <summary>
    /// Each row is wrong in one respect only, so the expected text can come from just one check:
    /// the http row, for instance, has its user and password filled in.
    /// </summary>
    [Theory]
    [InlineData(null, "No cloud store is named")]
    [InlineData("{}", "No cloud store is named")]
    [InlineData("{\"cloud\": {\"store\": \"dropbox\"}}", "is not known")]
    [InlineData("{\"cloud\": {\"store\": \"folder\"}}", "names no \"folder\"")]
    [InlineData("{\"cloud\": {\"store\": \"folder\", \"folder\": \"/no/such/folder/here\"}}", "does not exist")]
    [InlineData("{\"cloud\": {\"store\": \"webdav\", \"address\": \"http://example.com/dav/\", \"user\": \"u\", \"password\": \"p\"}}", "must use https")]
    [InlineData("{\"cloud\": {\"store\": \"webdav\", \"address\": \"https://u:p@example.com/dav/\", \"user\": \"u\", \"password\": \"p\"}}", "must not hold")]
    [InlineData("{\"cloud\": {\"store\": \"webdav\", \"address\": \"https://example.com/dav/\", \"password\": \"p\"}}", "names no \"user\"")]
    [InlineData("{\"cloud\": {\"store\": \"webdav\", \"address\": \"https://example.com/dav/\", \"user\": \"u\"}}", "no password")]
    [InlineData("{\"cloud\": ", "could not be read")]
    public void Settings_that_name_no_usable_store_make_none_and_say_why(string? json, string why)
    {
        var settings = Read(json);
        Assert.Contains(why, settings.Problem);
        Assert.Null(settings.CreateStore());
    }

    [Fact]
    public void A_folder_store_and_a_webdav_store_are_made_and_the_password_of_the_environment_wins_and_is_never_printed()
    {
        Assert.IsType<FolderCloudStore>(Read("{\"cloud\": {\"store\": \"folder\", \"folder\": \"FOLDER\"}}").CreateStore());

        Environment.SetEnvironmentVariable(Variable, "from-the-environment");
        // The store name is matched whatever its case, and the address without a closing slash
        // gains one, as the description below shows.
        var webdav = Read("{\"cloud\": {\"store\": \"WebDAV\", \"address\": \"https://example.com/dav\", \"user\": \"me\", \"password\": \"in-the-file\"}}");
        Assert.Null(webdav.Problem);
        Assert.Equal("from-the-environment", webdav.Password);
        using var store = Assert.IsType<WebDavCloudStore>(webdav.CreateStore());
        Assert.Equal("WebDAV https://example.com/dav/", store.Description);
        Assert.DoesNotContain("from-the-environment", webdav.ToString());
        Assert.DoesNotContain("in-the-file", webdav.ToString());
    }
}
