namespace Impetra.Game.Services;

/// <summary>A bug-report card: what the report says and the files attached to it.</summary>
public partial class TrelloCard
{
    public string? name;
    public string? desc;
    public string? due;
    public string? idList;
    public string? urlSource;
    public List<Attachments> attachments = [];
}

/// <summary>One file of a card: its bytes and name; a failed attachment has neither.</summary>
public partial class Attachments(byte[]? attachmentSource, string? fileName)
{
    public byte[]? attachmentSource = attachmentSource;
    public string? fileName = fileName;
}
