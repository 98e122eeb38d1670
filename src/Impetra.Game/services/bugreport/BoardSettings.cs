namespace Impetra.Game.Services;

/// <summary>
/// Where bug-report cards go: the card board's API address, the account's key and token, and the names of the board
/// and list, from the "bugReports" object of the settings file; each may be given by an environment variable instead,
/// which wins. <see cref="Problem"/> says why no card can be sent; then reports are kept in the data folder.
/// </summary>
public sealed class BoardSettings
{
    public const string Section = "bugReports";
    public const string ApiVariable = "IMPETRA_BOARD_API";
    public const string KeyVariable = "IMPETRA_BOARD_KEY";
    public const string TokenVariable = "IMPETRA_BOARD_TOKEN";
    public const string BoardVariable = "IMPETRA_BOARD_NAME";
    public const string ListVariable = "IMPETRA_BOARD_LIST";

    /// <summary>Long enough for a screenshot, the saves and the log over a slow line.</summary>
    public const float DefaultTimeout = 30f;

    public Uri? ApiBase { get; private init; }
    public string Key { get; private init; } = "";
    public string Token { get; private init; } = "";
    public string Board { get; private init; } = "";
    public string List { get; private init; } = "";

    /// <summary>Seconds of real time one send may take.</summary>
    public float Timeout { get; private init; } = DefaultTimeout;

    public string? Problem { get; private init; }

    public bool CanSend => Problem == null;

    public static BoardSettings For(GameHost host) => host.Service(h => Read(h.App.DataPath));

    public static BoardSettings Read(string dataPath)
    {
        var section = ServiceSettings.Section(dataPath, Section, out var fileProblem);
        string Value(string name, string variable)
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(variable);
            return !string.IsNullOrWhiteSpace(fromEnvironment) ? fromEnvironment.Trim() : ServiceSettings.Text(section, name)?.Trim() ?? "";
        }
        var api = Value("api", ApiVariable);
        var key = Value("key", KeyVariable);
        var token = Value("token", TokenVariable);
        var board = Value("board", BoardVariable);
        var list = Value("list", ListVariable);
        var timeout = ServiceSettings.Number(section, "timeout") is { } t && t > 0 && t <= 600 ? (float)t : DefaultTimeout;
        string? problem;
        Uri? uri = null;
        if (key.Length == 0 || token.Length == 0)
            problem = fileProblem ?? "The Trello API key or token are missing!";
        else if (!ServiceSettings.IsSafeAddress(api, out uri))
            problem = "The card board's address must be https (plain http only to this machine), without a query.";
        else if (board.Length == 0 || list.Length == 0)
            problem = "The card board's board or list name is missing.";
        else
            problem = null;
        return new BoardSettings
        {
            ApiBase = uri, Key = key, Token = token, Board = board, List = list, Timeout = timeout, Problem = problem,
        };
    }

    // Never the key or the token.
    public override string ToString() => "card board " + (ApiBase?.GetLeftPart(UriPartial.Path) ?? "none") + " " + Board + "/" + List;
}
