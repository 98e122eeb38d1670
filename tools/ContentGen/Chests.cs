namespace Impetra.ContentGen;

/// <summary>
/// The loot chests of the chest table: a card picture per chest kind, and the chest's opening drawn as a sheet of six
/// poses (falling in, landing, resting, rattling, lid open) with its clip and the state machine of all chest kinds.
/// The opening clip says when the chest lands ("ChestLand") and when its lid is open ("ChestOpened").
/// </summary>
internal static class Chests
{
    private const int Cell = 48, Upscale = 4;
    public const string ControllerPath = "Sprites/Animations/Chests/Chests";

    private sealed record Style(Rgb Body, Rgb Band, Rgb Glow);

    private static Style StyleOf(string kind) => kind switch
    {
        "EliteGear" => new(Rgb.Hex(0x5a6a9a), Rgb.Hex(0xc8d4f0), Rgb.Hex(0x70b0ff)),
        "LegendaryGear" => new(Rgb.Hex(0x6a2a8a), Rgb.Hex(0xf0c840), Rgb.Hex(0xffe080)),
        "Relic" => new(Rgb.Hex(0x2a2040), Rgb.Hex(0xa040e0), Rgb.Hex(0xd080ff)),
        _ => new(Rgb.Hex(0x8a5a2a), Rgb.Hex(0x9a98a8), Rgb.Hex(0xf0e0a0)),
    };

    public static void WriteAll(Output o, string tablesFolder)
    {
        var states = new List<string>();
        foreach (var row in TableRows.Read(tablesFolder, "gearChests.tsv", "ChestType", "ImagePath", "AnimationPath"))
        {
            var style = StyleOf(row[0]);
            var image = row[1];
            if (image.StartsWith("Chests/", StringComparison.Ordinal)) o.Png("Sprites/" + image, Draw(style, 5).Upscaled(Upscale));
            var state = row[2];
            if (state.Length == 0 || states.Contains(state)) continue;
            states.Add(state);
            var sheet = new Canvas(Cell * Upscale * 6, Cell * Upscale);
            for (var pose = 0; pose < 6; pose++) sheet.Blit(Draw(style, pose).Upscaled(Upscale), pose * Cell * Upscale, 0);
            var texture = "Sprites/Chests/" + state;
            o.Png(texture, sheet);
            var clip = new ClipFile(state, false)
                .Frame(0, 0.12f).Frame(1, 0.12f).Frame(2, 0.16f).Frame(3, 0.3f).Frame(4, 0.1f).Frame(3, 0.1f).Frame(4, 0.1f).Frame(5, 0.5f)
                .Event(0.24f, "OnAnimationFrameReached", "ChestLand")
                .Event(1.0f, "OnAnimationFrameReached", "ChestOpened");
            o.Text("Sprites/Animations/Chests/" + state + ".json", clip.Json(texture, Cell * Upscale, Cell * Upscale, Cell * Upscale, 0.5f));
        }
        // At rest (before any chest is shown) the first chest stands closed, and no tag is ever sent.
        if (states.Count > 0)
            o.Text("Sprites/Animations/Chests/Idle.json", new ClipFile("Idle", false).Frame(3, 0.5f)
                .Json("Sprites/Chests/" + states[0], Cell * Upscale, Cell * Upscale, Cell * Upscale, 0.5f));
        var rows = string.Join(",\n", new[] { "Idle" }.Concat(states).Select(s =>
            $"    {{ \"name\": \"{s}\", \"clip\": \"Sprites/Animations/Chests/{s}\" }}"));
        o.Text(ControllerPath + ".json", $"{{\n  \"name\": \"Chests\",\n  \"default\": \"Idle\",\n  \"states\": [\n{rows}\n  ]\n}}\n");
    }

    /// <summary>One pose: 0 high, 1 falling, 2 landed and squashed, 3 resting, 4 rattling, 5 lid open with its glow.</summary>
    private static Canvas Draw(Style s, int pose)
    {
        var c = new Canvas(Cell, Cell);
        var drop = pose switch { 0 => -18f, 1 => -8f, _ => 0f };
        var squash = pose == 2 ? 2f : 0f;
        var tilt = pose == 4 ? 1.5f : 0f;
        float left = 10 - squash, right = 38 + squash, bottom = 42 + drop, top = 26 + drop + squash;
        c.Ellipse(24, 43, 14 + squash, 2.5f, Rgb.Hex(0x000000, (byte)(pose < 2 ? 40 : 90)));
        c.Rect(left, top, right - left, bottom - top, s.Body);
        c.Rect(left, top, right - left, 2, s.Body.Shade(1.25f));
        c.Rect(left + 4, top, 3, bottom - top, s.Band);
        c.Rect(right - 7, top, 3, bottom - top, s.Band);
        if (pose == 5)
        {
            c.Polygon([(left, top), (right, top), (right - 2, top - 12), (left + 2, top - 12)], s.Body.Shade(0.7f));
            c.Ellipse(24, top - 2, 12, 4, s.Glow.WithAlpha(220));
            for (var k = 0; k < 5; k++) c.Line(24, top - 2, 12 + k * 6, top - 18 - (k % 2) * 4, 1.2f, s.Glow.WithAlpha(160));
        }
        else
        {
            var lidTop = top - 9 + squash * 0.5f;
            c.Polygon([(left - 1 + tilt, top), (right + 1 + tilt, top), (right - 1 + tilt, lidTop), (left + 1 + tilt, lidTop)], s.Body.Shade(1.1f));
            c.Rect(left + 4 + tilt, lidTop, 3, top - lidTop, s.Band);
            c.Rect(right - 7 + tilt, lidTop, 3, top - lidTop, s.Band);
            c.Rect(22 + tilt, top - 2, 4, 5, s.Band.Shade(1.2f));
        }
        c.Outline(Rgb.Hex(0x1a1424));
        return c;
    }
}
