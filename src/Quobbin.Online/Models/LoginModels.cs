namespace Quobbin.Online;

/// <summary>A request of a login call: the only calls that carry the title id instead of a session ticket.</summary>
public interface ILoginRequest
{
    string? TitleId { get; set; }
}

public sealed class LoginWithAndroidDeviceIDRequest : ILoginRequest
{
    public string? TitleId { get; set; }

    public string? AndroidDeviceId { get; set; }

    public string? AndroidDevice { get; set; }

    public string? OS { get; set; }

    public bool? CreateAccount { get; set; }
}

public sealed class LoginWithFacebookRequest : ILoginRequest
{
    public string? TitleId { get; set; }

    public string? AccessToken { get; set; }

    public bool? CreateAccount { get; set; }
}

public sealed class LinkFacebookAccountRequest
{
    public string? AccessToken { get; set; }

    public bool? ForceLink { get; set; }
}

public sealed class LinkFacebookAccountResult
{
}

/// <summary>The answer of every login call.</summary>
public sealed class LoginResult
{
    public string? PlayFabId { get; set; }

    public string? SessionTicket { get; set; }

    public bool NewlyCreated { get; set; }

    public DateTime? LastLoginTime { get; set; }
}
