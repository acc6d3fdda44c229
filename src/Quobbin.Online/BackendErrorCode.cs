namespace Quobbin.Online;

/// <summary>
/// The backend's error codes that the game acts on or is likely to meet. An answer with a code
/// missing here keeps its number (cast to this type) and its name from the answer.
/// </summary>
public enum BackendErrorCode
{
    Success = 0,

    /// <summary>No answer could be used: refused, reset, timed out, or a reply that is not the backend's.</summary>
    ConnectionError = 2,

    /// <summary>An answer in the backend's envelope whose data could not be read.</summary>
    JsonParseError = 3,

    InvalidParams = 1000,
    AccountNotFound = 1001,
    AccountAlreadyLinked = 1011,
    LinkedAccountAlreadyClaimed = 1012,
    InvalidFacebookToken = 1013,
    ItemNotFound = 1047,
    InsufficientFunds = 1059,
    NoRemainingUses = 1062,
    NotAuthenticated = 1074,
    APINotEnabledForGameClientAccess = 1082,
    NotAuthorized = 1089,
    InvalidSessionTicket = 1100,
    ServiceUnavailable = 1123,
    FacebookAPIError = 1143,
    APIClientRequestRateLimitExceeded = 1199,
    StoreNotFound = 1221,
}
