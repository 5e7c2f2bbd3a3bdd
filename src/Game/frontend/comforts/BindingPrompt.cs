using System.Text;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// A text that names the player's keys: each "{Action}" of its template (an action's name, such as
/// "{Reload}") becomes the key bound to that action, each time the text is shown.
/// </summary>
public sealed class BindingPrompt : Component
{
    public UiText? Target;
    public string Template = "";
    /// <summary>Key names in capitals, for texts written in capitals.</summary>
    public bool Upper;

    public override void OnEnabled()
    {
        if (Target == null) return;
        // The template is a term; the keys go in after it is translated.
        var bindings = ControlScheme.For(Engine).Bindings;
        Target.SetTermFilled(Template, t => Upper ? Fill(t, bindings).ToUpperInvariant() : Fill(t, bindings));
    }

    public static string Fill(string template, ControlBindings bindings)
    {
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            var name = template.Substring(open + 1, close - open - 1);
            if (Enum.TryParse<PlayerAction>(name, out var action)) sb.Append(BindingNames.Key(bindings.KeyOf(action)));
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>Puts a prompt on the label's own object.</summary>
    public static UiText On(UiText label, string template, bool upper = false)
    {
        label.Owner.Add(new BindingPrompt { Target = label, Template = template, Upper = upper });
        return label;
    }
}
