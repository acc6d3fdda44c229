using Quobbin.Game.Common;
using Quobbin.Platform;

namespace Quobbin.Game.UI;

/// <summary>The settings' language button: shows the language in its own name and, pressed, takes the next one at once.</summary>
public sealed class LanguageSwitch : Behaviour
{
    public Text? label;

    protected override void Start() => Show();

    public void OnPressed()
    {
        var engine = Engine.Current;
        GameLanguage.Choose(engine, GameLanguage.Next(engine.Translations.Language));
        Show();
    }

    private void Show()
    {
        if (label is not null)
        {
            label.text = GameLanguage.NameOf(Engine.Current.Translations.Language);
        }
    }
}
