using Quobbin.Core;

namespace Quobbin.Game.Popups;

/// <summary>Placeholder until the start popup lands: the map opens it by path and gives it the level.</summary>
public sealed class StartGamePopup : Popup
{
    public int numLevel;

    public void LoadLevelData(int levelNumber) => numLevel = levelNumber;
}
