/*
 * Splits marked-up text into runs of one size and colour each. Parse scans for tags and collects
 * plain characters in a buffer, while TryTag changes the current style and calls Flush first, so
 * that the collected text keeps the style it was written under. For example, "a<size=20>b</size>c"
 * at base size 10 gives a at 10, b at 20 and c at 10.
 */
using System.Globalization;
using System.Text;
using Vexlo.Engine.Text;

namespace Vexlo.Engine.UI;

/// <summary>Parses the rich-text tags the game uses: &lt;size=N&gt;...&lt;/size&gt; and &lt;color=#RRGGBB|name&gt;...&lt;/color&gt;.
/// Unknown or malformed tags stay in the text as written; an unclosed tag lasts to the end.</summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, float size, Color color, bool rich = true)
    {
        var runs = new List<TextRun>();
        if (!rich || text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(text, size, color));
            return runs;
        }
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        float curSize = size;
        Color curColor = color;
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), curSize, curColor));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryTag(tag, ref curSize, ref curColor, sizes, colors, size, color, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // After a failed tag only this one character is taken as text and scanning resumes
            // right behind it, so in "<b<size=5>" the inner size tag is still found.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        // Text made only of tags, such as "<size=5></size>", leaves no runs; callers still get one
        // empty run in the base style.
        if (runs.Count == 0) runs.Add(new TextRun("", size, color));
        return runs;
    }

    /// <summary>
    /// Returns false before touching any state when the tag is unknown or its value is bad. Sizes
    /// and colours have separate stacks, so the two kinds of tag may overlap without being properly
    /// nested.
    /// </summary>
    static bool TryTag(string tag, ref float curSize, ref Color curColor, Stack<float> sizes, Stack<Color> colors,
        float baseSize, Color baseColor, Action flush)
    {
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[5..].Trim('"');
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0) return false;
            flush();
            sizes.Push(curSize);
            curSize = n;
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            // A closing tag with no opening one is still removed from the text and goes back to
            // the base size.
            curSize = sizes.Count > 0 ? sizes.Pop() : baseSize;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var c = Color.Parse(tag[6..]);
            if (c == null) return false;
            flush();
            colors.Push(curColor);
            curColor = c.Value;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            curColor = colors.Count > 0 ? colors.Pop() : baseColor;
            return true;
        }
        return false;
    }

    /// <summary>The text without its tags, as the player reads it.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, 1, Color.White).Select(r => r.Text));
}
