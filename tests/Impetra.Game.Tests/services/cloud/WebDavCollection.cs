namespace Impetra.Game.Tests.Cloud;

/// <summary>The cloud tests share one Apache server, started once for them all.</summary>
[CollectionDefinition(Name)]
public sealed class WebDavCollection : ICollectionFixture<WebDavServer>
{
    public const string Name = "WebDAV server";
}
