using System.Numerics;
using System.Text;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Ui;

/// <summary>How a text is set in its box: the font size used, its lines, their widest width and whether it fits.</summary>
public sealed record TextLayout(float FontSize, IReadOnlyList<string> Lines, float Width, float Height, bool Fits)
{
    public static readonly TextLayout Empty = new(0, Array.Empty<string>(), 0, 0, true);
}

/// <summary>One text a renderer draws, where it is drawn and how it was set (for layout checks).</summary>
public readonly record struct TextBlock(string Name, string Text, RectF Box, TextLayout Layout);

/// <summary>A renderer that draws text: it can say what it would draw and whether that fits.</summary>
public interface IDrawsText
{
    IEnumerable<TextBlock> TextBlocks(ICanvas canvas);
}

/// <summary>
/// Sets a text in a box: at its size if it fits, else broken into lines (at spaces, and between ideographs) when more
/// lines are allowed, else smaller down to a minimum size. Past that it is set at the minimum and does not fit.
/// </summary>
public static class TextFit
{
    public const float LineSpacing = 1.15f;

    public static TextLayout Fit(ICanvas canvas, string text, float width, float height, float fontSize, float minFontSize, int maxLines = 1)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return TextLayout.Empty;
        minFontSize = Math.Clamp(minFontSize, 1, fontSize);
        maxLines = Math.Max(1, maxLines);
        TextLayout? last = null;
        for (float size = fontSize; ; size = MathF.Max(minFontSize, size * 0.94f))
        {
            last = Set(canvas, text, width, height, size, maxLines);
            if (last.Fits || size <= minFontSize) return last;
        }
    }

    private static TextLayout Set(ICanvas canvas, string text, float width, float height, float size, int maxLines)
    {
        var lines = maxLines == 1 ? new List<string> { text } : Break(canvas, text, width, size);
        float widest = 0;
        foreach (var line in lines) widest = MathF.Max(widest, canvas.MeasureText(line, size).X);
        float tall = size + (lines.Count - 1) * size * LineSpacing;
        bool fits = lines.Count <= maxLines && widest <= width + 0.5f && tall <= height + 0.5f;
        return new TextLayout(size, lines, widest, tall, fits);
    }

    /// <summary>Greedy line breaking: each line takes as many pieces as fit its width (a piece wider than the width stands alone).</summary>
    public static List<string> Break(ICanvas canvas, string text, float width, float size)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var piece in Pieces(paragraph))
            {
                string next = line.ToString() + piece;
                if (line.Length > 0 && canvas.MeasureText(next.TrimEnd(), size).X > width)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                    line.Append(piece.TrimStart());
                }
                else line.Append(piece);
            }
            lines.Add(line.ToString().TrimEnd());
        }
        return lines;
    }

    /// <summary>
    /// Splits at break opportunities: after a space, and around ideographs and kana (no break before closing marks
    /// such as 、。」 or the long-vowel mark, nor after opening ones).
    /// </summary>
    private static IEnumerable<string> Pieces(string text)
    {
        var piece = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            piece.Append(c);
            char? next = i + 1 < text.Length ? text[i + 1] : null;
            if (next == null) break;
            bool breakAfter = c == ' ' && next != ' '
                || (IsIdeographic(c) || IsIdeographic(next.Value)) && !NoBreakBefore(next.Value) && !NoBreakAfter(c) && c != ' ' && next != ' ';
            if (breakAfter)
            {
                yield return piece.ToString();
                piece.Clear();
            }
        }
        if (piece.Length > 0) yield return piece.ToString();
    }

    private static bool IsIdeographic(char c) => c is >= '\u3000' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static bool NoBreakBefore(char c) => "、。，．・：；？！ー）」』】〉》〕ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!?.,:;)…%".Contains(c);

    private static bool NoBreakAfter(char c) => "（「『【〈《〔(+".Contains(c);

    /// <summary>Where each line of a layout is drawn in a box (centred vertically; left, centred or right).</summary>
    public static PlacedLines Place(ICanvas canvas, TextLayout layout, RectF box, TextAlign align) => new(canvas, layout, box, align);
}

/// <summary>The lines of a layout with where each is drawn; a struct enumerator, since labels draw every frame.</summary>
public readonly struct PlacedLines(ICanvas canvas, TextLayout layout, RectF box, TextAlign align) : IEnumerable<(string Line, Vector2 At)>
{
    public Enumerator GetEnumerator() => new(canvas, layout, box, align);
    IEnumerator<(string Line, Vector2 At)> IEnumerable<(string Line, Vector2 At)>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(ICanvas canvas, TextLayout layout, RectF box, TextAlign align) : IEnumerator<(string Line, Vector2 At)>
    {
        private int _index = -1;
        private float _y = box.Center.Y - layout.Height / 2;

        public (string Line, Vector2 At) Current { get; private set; }
        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (++_index >= layout.Lines.Count) return false;
            float y = _y;
            _y += layout.FontSize * TextFit.LineSpacing;
            string line = layout.Lines[_index];
            float w = canvas.MeasureText(line, layout.FontSize).X;
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.Right - w,
                _ => box.Center.X - w / 2,
            };
            Current = (line, new Vector2(x, y));
            return true;
        }

        public void Reset() => throw new NotSupportedException();
        public readonly void Dispose() { }
    }
}
