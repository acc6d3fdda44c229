using System.Collections;
using Quobbin.Core;
using Quobbin.Platform;

namespace Quobbin.Game.Popups;

/// <summary>The short notice shown while a board without moves is regenerated; it closes itself.</summary>
public sealed class RegenLevelPopup : Popup
{
    public const string TEXT = "Regenerating level";

    /// <summary>How long the notice stays open.</summary>
    public const float SHOW_TIME = 0.5f;

    public const float TEXT_STEP = 0.2f;

    public const int TEXT_CYCLES = 100;

    private static readonly string[] Texts = [TEXT + ".", TEXT + "..", TEXT + "..."];
    private static readonly WaitForSeconds TextStep = new(TEXT_STEP);

    public Text? text;

    /// <summary>Part of the level's course: it closes by itself.</summary>
    public override bool PartOfLevelCourse => true;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(AnimateText());
        StartCoroutine(AutoKill());
    }

    /// <summary>One, two and three dots in turn; the routine ends with the popup.</summary>
    public IEnumerator AnimateText()
    {
        // The words in the player's language, with the dots after them.
        var word = Common.Tr.Get(TEXT);
        var lines = word == TEXT ? Texts : [Common.Tr.Produced(word + "."), Common.Tr.Produced(word + ".."), Common.Tr.Produced(word + "...")];
        for (var i = 0; i < TEXT_CYCLES; i++)
        {
            foreach (var line in lines)
            {
                if (text is not null)
                {
                    text.text = line;
                }

                yield return TextStep;
            }
        }
    }

    public IEnumerator AutoKill()
    {
        yield return new WaitForSeconds(SHOW_TIME);
        Close();
    }
}
