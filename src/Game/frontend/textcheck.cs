using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>Types a localized explanation into its text, one character per step.</summary>
public partial class textcheck : Component
{
    public UiText? txt;
    public string story = "";
    public bool PlayOnAwake = true;
    /// <summary>Types the weapon-screen term.</summary>
    public bool isLevelSelection;
    /// <summary>Types the mode-page term (when <see cref="isLevelSelection"/> is off).</summary>
    public bool isModelSelection;
    /// <summary>Seconds before typing starts.</summary>
    public float Delay;

    public override void OnCreated()
    {
        txt = Owner.Get<UiText>();
        if (PlayOnAwake) ChangeText(txt?.Text ?? "", Delay);
    }

    private string _term = "Intro_Txt";

    public void ChangeText(string text, float delay)
    {
        var term = isLevelSelection ? "Gun_Page" : isModelSelection ? "Mode_Page" : "Intro_Txt";
        var loc = Engine.Services.Get<Localization>();
        story = loc != null ? loc.GetTranslation(term) : text;
        _term = term;
        txt?.SetTermShown(term, 0);
        CallLater(nameof(Start_PlayText), delay, Start_PlayText);
    }

    public void Start_PlayText() => StartRoutine(PlayText(), nameof(PlayText));

    private IEnumerator<Wait> PlayText()
    {
        // Whole text elements, so a letter and its combining marks appear together.
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(story);
        int shown = 0;
        while (e.MoveNext())
        {
            shown += ((string)e.Current).Length;
            txt?.SetTermShown(_term, shown);
            yield return Wait.ForSeconds(0.004f);
        }
    }
}
