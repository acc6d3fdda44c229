namespace Quobbin.Game.Popups;

/// <summary>The result of a lost level; the life has already been taken, and nothing is stored.</summary>
public sealed class LosePopup : EndGamePopup
{
}
