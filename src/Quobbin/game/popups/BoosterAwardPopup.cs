using System.Collections;
using Quobbin.Core;
using Quobbin.Platform;

namespace Quobbin.Game.Popups;

/// <summary>The banner that announces the end-of-level bonus; it closes itself.</summary>
public sealed class BoosterAwardPopup : Popup
{
    /// <summary>How long the banner stays open.</summary>
    public const float SHOW_TIME = 1.5f;

    /// <summary>Part of the level's course: it closes by itself.</summary>
    public override bool PartOfLevelCourse => true;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(AutoKill());
    }

    public IEnumerator AutoKill()
    {
        yield return new WaitForSeconds(SHOW_TIME);
        Close();
    }
}
