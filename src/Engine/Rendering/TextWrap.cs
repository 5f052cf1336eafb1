namespace Quelvar.Engine;

/// <summary>Breaks text into lines no wider than a width: at spaces, and inside a word that is wider than a line.</summary>
public static class TextWrap
{
    public static List<string> Lines(string text, float width, float fontSize, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (measurer.Measure(candidate, fontSize).X <= width)
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0) lines.Add(current);
                current = BreakLongWord(word, width, fontSize, measurer, lines);
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>Adds whole lines of a too-wide word to <paramref name="lines"/>; returns the rest.</summary>
    private static string BreakLongWord(string word, float width, float fontSize, ITextMeasurer measurer, List<string> lines)
    {
        while (word.Length > 1 && measurer.Measure(word, fontSize).X > width)
        {
            int fit = 1;
            while (fit < word.Length && measurer.Measure(word[..(fit + 1)], fontSize).X <= width) fit++;
            lines.Add(word[..fit]);
            word = word[fit..];
        }
        return word;
    }
}
