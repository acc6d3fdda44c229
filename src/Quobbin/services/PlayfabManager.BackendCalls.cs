/// <summary>
/// Backend members that the social login calls and the backend client provides. Until that
/// client is here each one keeps to the backend guard and only tells its listeners that it was
/// asked, so the order of the calls can be seen.
/// </summary>
public sealed partial class PlayfabManager
{
    /// <summary>A backend member asked for, as "Name(arguments)"; for tests and traces.</summary>
    public static event Action<string>? BackendCallRequested;

    /// <summary>Fetches the friends list and the friends' pictures.</summary>
    public void PlayfabFriends() => RequestBackend("PlayfabFriends()");

    /// <summary>Loads the account's combined information and merges its progress.</summary>
    public void PlayfabProfile(string id) => RequestBackend("PlayfabProfile(" + id + ")");

    /// <summary>Loads coins and boosters; <paramref name="overwrite"/> first sets the booster counts to 0.</summary>
    public void PlayfabInventory(bool overwrite) => RequestBackend("PlayfabInventory(" + (overwrite ? "true" : "false") + ")");

    /// <summary>Fills the backend profile from the social one; birthday and location are not used.</summary>
    public void PlayfabProfileUpdate(string name, string email, string gender, string? birthday, string? location)
        => RequestBackend("PlayfabProfileUpdate(" + name + ", " + email + ", " + gender + ")");

    private void RequestBackend(string call)
    {
        if (IsPlayfabAuthenticated())
        {
            BackendCallRequested?.Invoke(call);
        }
    }
}
