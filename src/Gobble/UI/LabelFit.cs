using System.Globalization;
using System.Text;
using Gobble.Engine.UI;
using Gobble.Shared;

namespace Gobble;

/// <summary>Keeps a player's name inside its label: a name too wide is cut and ends in an ellipsis.</summary>
public static class LabelFit
{
    public const string Ellipsis = "…";

    /// <summary>Whether the label's text fits its rectangle on one line (at its smallest size when it shrinks to fit).</summary>
    public static bool Fits(Label label)
    {
        if (label.fontSize <= 0) return true;
        var smallest = label.bestFitMinSize > 0 ? MathF.Min(label.bestFitMinSize, label.fontSize) : label.fontSize;
        return label.preferredSize.X * (smallest / label.fontSize) <= label.rectTransform.rect.width + 0.5f;
    }

    /// <summary>Shows <paramref name="text"/>, cut to fit.</summary>
    public static void SetFitted(Label label, string text) => Fit(label, text, static t => t);

    /// <summary>
    /// After a language pack has shown its text: when it does not fit, cuts the pack's value (the name in
    /// "{0}'s") rather than the words around it.
    /// </summary>
    public static void FitArgument(LanguagePack pack)
    {
        if (pack.textComponent is not { } label || pack.argument is not { } argument || Fits(label)) return;
        var template = LanguageManager.Instance?.GetLocalizedText(pack.key) ?? "{0}";
        Fit(label, argument, v => LanguageManager.FormatText(template, v));
    }

    static void Fit(Label label, string value, Func<string, string> make)
    {
        label.text = make(value);
        if (Fits(label)) return;
        var starts = StringInfo.ParseCombiningCharacters(value);
        var cut = new StringBuilder(value.Length + 1);
        for (var n = starts.Length - 1; n >= 1; n--)
        {
            cut.Clear().Append(value, 0, starts[n]).Append(Ellipsis);
            label.text = make(cut.ToString());
            if (Fits(label)) return;
        }
        label.text = make(Ellipsis);
    }
}
