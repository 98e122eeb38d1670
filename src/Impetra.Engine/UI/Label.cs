using System.Numerics;

namespace Impetra.Engine.UI;

/// <summary>Where content sits in a rectangle (text in its box, children in a layout group).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One piece of laid-out text: a string or an icon at a place relative to the rectangle's top-left corner.</summary>
public readonly record struct TextPiece(string Text, int IconIndex, Vector2 Position, Vector2 Size, float FontSize, Color? Color)
{
    public bool IsIcon => IconIndex >= 0;
}

/// <summary>
/// Text in a rectangle: font, size, colour, alignment, word wrapping, "\n" breaks, rich-text colour and size tags and
/// inline icons from the icon atlas. The layout is kept until the text, its settings or its width change.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    /// <summary>A line is this many times its largest font size high (times <see cref="LineSpacing"/>).</summary>
    public const float LineHeightFactor = 1.2f;

    private readonly List<RichRun> _runs = new();
    private readonly List<TextPiece> _pieces = new();
    private readonly List<string> _lines = new();
    private string _text = string.Empty;
    private FontAsset? _font;
    private float _fontSize = 36;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _rich = true;
    private float _lineSpacing = 1f;
    private IIconSource? _icons;
    private int _version = 1;
    private int _parsedVersion;
    private (int version, float width, int measurer, bool wrap) _laidOut = (-1, 0, -1, false);
    private Vector2 _laidOutSize;
    private float _preferredWidth;
    private float _preferredHeight;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value) return;
            _text = value;
            Changed();
        }
    }

    public FontAsset? Font
    {
        get => _font;
        set { if (_font != value) { _font = value; Changed(); } }
    }

    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = MathF.Max(1, value); Changed(); } }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; _version++; } }
    }

    /// <summary>Wraps lines at word boundaries to the rectangle's width (else only "\n" breaks lines).</summary>
    public bool WrapText
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; Changed(); } }
    }

    /// <summary>Reads colour, size and icon tags; off, tags show as typed.</summary>
    public bool RichText
    {
        get => _rich;
        set { if (_rich != value) { _rich = value; Changed(); } }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } }
    }

    /// <summary>Icons for this text only; by default the host's atlas (<see cref="UISystem.Icons"/>).</summary>
    public IIconSource? Icons
    {
        get => _icons;
        set { _icons = value; Changed(); }
    }

    private void Changed()
    {
        _version++;
        // The text is laid out again at its next draw inside the rectangle it has; the canvas needs a new layout
        // only where a group or a fitter reads the text's size.
        if (gameObject == null || LayoutUtility.SizeIsRead(RectTransform)) SetLayoutDirty();
    }

    private UISystem? _system;

    private UISystem? System => _system ??= gameObject != null ? UISystem.Of(Host) : null;

    private IIconSource? IconSource => _icons ?? System?.Icons;

    /// <summary>The laid-out pieces (for drawing and inspection), positions relative to the top-left corner.</summary>
    public IReadOnlyList<TextPiece> Pieces
    {
        get
        {
            EnsureLayout(RectTransform.Size.X, _wrap);
            return _pieces;
        }
    }

    /// <summary>The lines as laid out, tags removed, icons shown as U+FFFC.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            EnsureLayout(RectTransform.Size.X, _wrap);
            return _lines;
        }
    }

    /// <summary>Width and height the laid-out text takes.</summary>
    public Vector2 TextSize
    {
        get
        {
            EnsureLayout(RectTransform.Size.X, _wrap);
            return _laidOutSize;
        }
    }

    public override void Draw(IRenderBackend backend, in UIDrawInfo info)
    {
        if (_text.Length == 0) return;
        var baseColor = FinalColor(info);
        if (baseColor.A <= 0) return;
        var rect = info.ScreenRect;
        var s = info.Scale;
        var size = RectTransform.Size;
        EnsureLayout(size.X, _wrap);
        var offsetY = (size.Y - _laidOutSize.Y) * ((int)_alignment / 3 * 0.5f);
        var icons = IconSource;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            var color = p.Color is { } c ? c with { A = c.A * baseColor.A } : baseColor;
            var pos = new Vector2(rect.X + p.Position.X * s, rect.Y + (p.Position.Y + offsetY) * s);
            if (p.IsIcon)
            {
                // Icons keep their own colours unless a colour tag tints them.
                var tint = p.Color is { } ic ? ic with { A = ic.A * baseColor.A } : Color.White.WithAlpha(baseColor.A);
                var sprite = icons?.GetIcon(p.IconIndex);
                if (sprite != null) backend.DrawTexture(sprite.Texture, sprite.Rect, new RectF(pos.X, pos.Y, p.Size.X * s, p.Size.Y * s), Vector2.Zero, 0, tint);
            }
            else backend.DrawText(_font, p.Text, pos, p.FontSize * s, color);
        }
    }

    // ---- layout ----

    private void EnsureLayout(float width, bool wrap)
    {
        var system = System;
        var measurerVersion = system?.MeasurerVersion ?? 0;
        var alignVersion = _version;
        if (_laidOut.version == alignVersion && _laidOut.measurer == measurerVersion && _laidOut.wrap == wrap && _laidOut.width.Equals(width)) return;
        if (_parsedVersion != _version)
        {
            Impetra.Engine.UI.RichText.Parse(_text, _runs, _rich);
            _parsedVersion = _version;
        }
        var measurer = system?.Measurer;
        _laidOutSize = LayOut(measurer, wrap ? width : float.PositiveInfinity, width, _pieces, _lines);
        _laidOut = (alignVersion, width, measurerVersion, wrap);
    }

    private struct Atom
    {
        public int Run;
        public int Start;
        public int Length;
        public bool Space;
        public bool Break;
        public float Width;
        public float Size;
    }

    private readonly List<Atom> _atoms = new();
    private readonly List<(int first, int last, float width, float maxSize)> _lineSpans = new();

    private Vector2 LayOut(IRenderBackend? measurer, float wrapWidth, float boxWidth, List<TextPiece> pieces, List<string> lines)
    {
        pieces.Clear();
        lines.Clear();
        _atoms.Clear();
        _lineSpans.Clear();
        var icons = IconSource;
        for (var r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            var size = run.ResolveSize(_fontSize);
            switch (run.Kind)
            {
                case RichRunKind.LineBreak:
                    _atoms.Add(new Atom { Run = r, Break = true, Size = size });
                    break;
                case RichRunKind.Icon:
                {
                    var sprite = icons?.GetIcon(run.IconIndex);
                    var aspect = sprite != null && sprite.Rect.Height > 0 ? sprite.Rect.Width / sprite.Rect.Height : 1f;
                    _atoms.Add(new Atom { Run = r, Width = size * aspect, Size = size });
                    break;
                }
                default:
                {
                    var t = run.Text;
                    // A string measures a little wider than its pieces apart (letter spacing between them).
                    var gap = Measure(measurer, "ab", size) - Measure(measurer, "a", size) - Measure(measurer, "b", size);
                    var i = 0;
                    while (i < t.Length)
                    {
                        var space = t[i] == ' ';
                        var j = i;
                        while (j < t.Length && (t[j] == ' ') == space) j++;
                        var w = Measure(measurer, t.Substring(i, j - i), size) + (i > 0 ? gap : 0);
                        _atoms.Add(new Atom { Run = r, Start = i, Length = j - i, Space = space, Size = size, Width = w });
                        i = j;
                    }
                    break;
                }
            }
        }

        // Greedy word wrap: a word is a run of atoms without a space or break between them.
        var lineStart = 0;
        var lineWidth = 0f;
        var lineMax = 0f;
        var a = 0;
        var lastKept = -1;
        while (a < _atoms.Count)
        {
            var atom = _atoms[a];
            if (atom.Break)
            {
                EndLine(lineStart, lastKept, lineWidth, lineMax > 0 ? lineMax : atom.Size);
                a++;
                lineStart = a;
                lastKept = a - 1;
                lineWidth = 0;
                lineMax = 0;
                continue;
            }
            // Gather the spaces and the word that follows them.
            var spaceWidth = 0f;
            var b = a;
            while (b < _atoms.Count && _atoms[b].Space)
            {
                spaceWidth += _atoms[b].Width;
                b++;
            }
            var wordEnd = b;
            var wordWidth = 0f;
            var wordMax = 0f;
            while (wordEnd < _atoms.Count && !_atoms[wordEnd].Space && !_atoms[wordEnd].Break)
            {
                wordWidth += _atoms[wordEnd].Width;
                wordMax = MathF.Max(wordMax, _atoms[wordEnd].Size);
                wordEnd++;
            }
            var hasContent = lastKept >= lineStart;
            if (hasContent && wordEnd > b && lineWidth + spaceWidth + wordWidth > wrapWidth + 0.01f)
            {
                EndLine(lineStart, lastKept, lineWidth, lineMax);
                lineStart = b;
                lineWidth = wordWidth;
                lineMax = wordMax;
                lastKept = wordEnd - 1;
                a = wordEnd;
                continue;
            }
            if (!hasContent && wordEnd == b)
            {
                // Spaces alone at the start of a line (or at the end of the text) are kept as typed.
                lineWidth += spaceWidth;
                lineMax = MathF.Max(lineMax, b > a ? _atoms[a].Size : 0);
                lastKept = b - 1;
                a = b;
                continue;
            }
            lineWidth += spaceWidth + wordWidth;
            lineMax = MathF.Max(lineMax, MathF.Max(wordMax, b > a ? _atoms[a].Size : 0));
            lastKept = wordEnd - 1;
            a = wordEnd;
        }
        if (lastKept >= lineStart || _lineSpans.Count == 0 || (_atoms.Count > 0 && _atoms[^1].Break))
            EndLine(lineStart, lastKept, lineWidth, lineMax > 0 ? lineMax : _fontSize);

        // Place the lines.
        var h = (int)_alignment % 3 * 0.5f;
        var y = 0f;
        var maxWidth = 0f;
        var lineText = new System.Text.StringBuilder();
        foreach (var (first, last, width, maxSize) in _lineSpans)
        {
            var lineHeight = maxSize * LineHeightFactor * _lineSpacing;
            var x = float.IsInfinity(boxWidth) ? 0 : (boxWidth - width) * h;
            if (float.IsNaN(x)) x = 0;
            maxWidth = MathF.Max(maxWidth, width);
            lineText.Clear();
            var k = first;
            while (k <= last)
            {
                var atom = _atoms[k];
                var run = _runs[atom.Run];
                var top = y + (lineHeight - maxSize) / 2 + (maxSize - atom.Size);
                if (run.Kind == RichRunKind.Icon)
                {
                    pieces.Add(new TextPiece("", run.IconIndex, new Vector2(x, top), new Vector2(atom.Width, atom.Size), atom.Size, run.Color));
                    lineText.Append('\uFFFC');
                    x += atom.Width;
                    k++;
                    continue;
                }
                // Merge neighbouring atoms of the same run into one string: fewer draws, true spacing.
                var end = k;
                while (end + 1 <= last && _atoms[end + 1].Run == atom.Run && !_atoms[end + 1].Break) end++;
                var start = atom.Start;
                var stop = _atoms[end].Start + _atoms[end].Length;
                var s = run.Text.Substring(start, stop - start);
                var w = 0f;
                for (var q = k; q <= end; q++) w += _atoms[q].Width;
                pieces.Add(new TextPiece(s, -1, new Vector2(x, top), new Vector2(w, atom.Size), atom.Size, run.Color));
                lineText.Append(s);
                x += w;
                k = end + 1;
            }
            lines.Add(lineText.ToString());
            y += lineHeight;
        }
        return new Vector2(maxWidth, y);
    }

    private void EndLine(int first, int last, float width, float maxSize)
    {
        // Trailing spaces neither count nor show.
        while (last >= first && _atoms[last].Space)
        {
            width -= _atoms[last].Width;
            last--;
        }
        _lineSpans.Add((first, last, MathF.Max(0, width), maxSize > 0 ? maxSize : _fontSize));
    }

    private float Measure(IRenderBackend? measurer, string s, float size) =>
        (measurer ?? FallbackMeasure).MeasureText(_font, s, size).X;

    private static readonly HeadlessRenderBackend FallbackMeasure = new();

    // ---- layout element: preferred width is the widest unwrapped line, preferred height follows the width ----

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => _preferredWidth;
    public float PreferredHeight => _preferredHeight;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    private (int version, int measurer) _preferredFor = (-1, -1);

    public void CalculateLayoutInputHorizontal()
    {
        var key = (_version, System?.MeasurerVersion ?? 0);
        if (_preferredFor == key) return;
        EnsureLayout(float.PositiveInfinity, false);
        _preferredWidth = MathF.Ceiling(_laidOutSize.X * 100) / 100;
        _preferredFor = key;
    }

    public void CalculateLayoutInputVertical()
    {
        EnsureLayout(RectTransform.Size.X, _wrap);
        _preferredHeight = _laidOutSize.Y;
    }
}
