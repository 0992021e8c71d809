using System.Globalization;
using System.Text;

namespace Pitlane.Server.Accounts;

/// <summary>
/// The confusables skeleton of Unicode TR39: ICU's, from the full confusables data
/// (<see cref="IcuSkeleton"/>). Where no ICU can be loaded, a built-in table stands in: NFD, each
/// character replaced by its prototype, NFD again; it covers the look-alikes of Latin letters and digits
/// in Cyrillic, Greek, Armenian, Cherokee and Latin extensions, and the digit/letter pairs (0/O, 1/l,
/// I/l, rn/m). Two names with the same skeleton look alike.
/// </summary>
public static class Confusables
{
    private static readonly Dictionary<char, string> Prototypes = Build();

    /// <summary>What computes the skeletons: the ICU version, or the built-in table.</summary>
    public static string Source => IcuSkeleton.Version ?? "built-in table";

    public static string Skeleton(string text) => IcuSkeleton.Skeleton(text) ?? TableSkeleton(text);

    private static string TableSkeleton(string text)
    {
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed) sb.Append(Prototypes.TryGetValue(c, out var p) ? p : c.ToString());
        return sb.ToString().Normalize(NormalizationForm.FormD);
    }

    private static Dictionary<char, string> Build()
    {
        var map = new Dictionary<char, string>();
        void Add(string prototype, string lookAlikes)
        {
            foreach (var c in lookAlikes) map[c] = prototype;
        }
        // Cyrillic.
        Add("A", "АᎪ"); Add("a", "аɑα"); Add("B", "ВΒᏴ"); Add("b", "Ьᖯ"); Add("C", "СϹᏟ"); Add("c", "сϲ");
        Add("D", "ᎠⅮ"); Add("d", "ԁⅾ"); Add("E", "ЕΕᎬ"); Add("e", "еҽ"); Add("G", "Ԍ"); Add("g", "ɡց");
        Add("H", "НΗᎻ"); Add("h", "һհ"); Add("l", "IІΙӀӏ1|ⅼǀ"); Add("i", "іıιⅰ"); Add("J", "ЈᎫ"); Add("j", "јϳ");
        Add("K", "КΚᏦ"); Add("k", "κĸ"); Add("M", "МΜᎷ"); Add("N", "ΝⲚ"); Add("n", "ոπ"); Add("O", "ОΟՕ0Ⲟ");
        Add("o", "оοօ"); Add("P", "РΡᏢ"); Add("p", "рρ"); Add("q", "ԛզ"); Add("S", "ЅᏚ"); Add("s", "ѕ");
        Add("T", "ТΤᎢ"); Add("u", "υս"); Add("v", "ν"); Add("V", "ᏙⅤ"); Add("W", "ԜᏔ"); Add("w", "ԝ");
        Add("X", "ХΧⅩ"); Add("x", "хχⅹ"); Add("Y", "ҮΥ"); Add("y", "уү"); Add("Z", "ΖᏃ");
        map['m'] = "rn";
        return map;
    }

    /// <summary>
    /// The uniqueness key of a display name: compatibility-normalised, skeleton, without combining
    /// marks (a dot or caron is too small to tell two names apart: "İstanbul" and "Istanbul",
    /// "ǅabc" and "Dzabc"), case-folded.
    /// </summary>
    public static string Key(string name)
    {
        var once = WithoutMarks(Skeleton(name.Normalize(NormalizationForm.FormKC))).ToUpper(CultureInfo.InvariantCulture);
        // Folding can bring up a look-alike again (an upper-case form of a mapped lower-case one).
        return WithoutMarks(Skeleton(once)).ToUpper(CultureInfo.InvariantCulture).Normalize(NormalizationForm.FormC);
    }

    private static string WithoutMarks(string text)
    {
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(c) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark))
                sb.Append(c);
        return sb.ToString();
    }
}
