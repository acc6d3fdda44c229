using Quobbin;

/// <summary>The player's gender as the engine's analytics service is told it.</summary>
public enum UserGender
{
    Unknown,
    Male,
    Female,
}

/// <summary>
/// The engine's analytics service, used only to set the player's gender. The desktop engine has
/// no analytics service of its own, so the value is kept by the app for this run and goes nowhere else.
/// </summary>
public static class EngineAnalytics
{
    public static UserGender Gender => GameApp.CurrentOrNone?.Gender ?? UserGender.Unknown;

    public static void SetUserGender(UserGender gender) => GameApp.Current.Gender = gender;
}
