/// <summary>
/// What the social sign-in needs of the backend: its logged-in state, linking the social login to
/// the backend account, and logging in to the account that already owns a social login. The
/// backend client answers on the main thread; an error carries the backend's code name
/// (such as "LinkedAccountAlreadyClaimed") and its message.
/// </summary>
public interface ISocialAccountLink
{
    bool IsLoggedIn { get; }

    /// <summary>Links the social login to the current backend account.</summary>
    void LinkFacebookAccount(string accessToken, bool forceLink, Action onSuccess, Action<string, string> onError);

    /// <summary>Logs in to the backend account that owns the social login; success gives its player id.</summary>
    void LoginWithFacebook(string accessToken, bool createAccount, string titleId, Action<string> onSuccess, Action<string, string> onError);
}
