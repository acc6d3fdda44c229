namespace Quobbin.Core;

/// <summary>A scene whose buttons show stored settings; the settings popup asks it to refresh them after a save.</summary>
public interface ISettingsAwareScene
{
    void UpdateButtons();
}
