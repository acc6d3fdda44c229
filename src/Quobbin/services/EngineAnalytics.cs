/// <summary>The player's gender as the engine's analytics service is told it.</summary>
public enum UserGender
{
    Unknown,
    Male,
    Female,
}

/// <summary>
/// The engine's analytics service, used only to set the player's gender. The desktop engine has
/// no analytics service of its own, so the value is kept for this run and goes nowhere else.
/// </summary>
public static class EngineAnalytics
{
    public static UserGender Gender { get; private set; }

    public static void SetUserGender(UserGender gender) => Gender = gender;

    /// <summary>Forgets the value of an earlier run in this process.</summary>
    public static void Reset() => Gender = UserGender.Unknown;
}
