using System.Collections.Concurrent;

namespace Quobbin.Online.Tests;

/// <summary>
/// A backend client over real HTTP whose answers land in a queue, as they would in the engine's
/// main-thread queue; <see cref="Run{TResult}"/> makes one call and waits for its answer.
/// </summary>
internal sealed class ClientHarness : IDisposable
{
    private readonly BlockingCollection<Action> answers = new();

    public ClientHarness(Uri address, string titleId = BackendOptionsDefaults.TitleId, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        Transport = new HttpBackendTransport(address, timeout, handler);
        Client = new BackendClient(titleId, Transport, answers.Add);
    }

    public HttpBackendTransport Transport { get; }

    public BackendClient Client { get; }

    public void Dispose()
    {
        Transport.Dispose();
        answers.Dispose();
    }

    /// <summary>Makes a call through <paramref name="call"/> and runs its answer here, as the main thread would.</summary>
    public (TResult? Result, BackendError? Error) Run<TResult>(Action<BackendClient, Action<TResult>, Action<BackendError>> call)
        where TResult : class
    {
        TResult? result = null;
        BackendError? error = null;
        call(Client, r => result = r, e => error = e);
        if (!answers.TryTake(out var answer, TimeSpan.FromSeconds(20)))
        {
            throw new TimeoutException("no answer was posted");
        }

        answer();
        return (result, error);
    }

    public LoginResult Login(string device = "device-1")
    {
        var (result, error) = Run<LoginResult>((c, ok, fail) => c.LoginWithAndroidDeviceID(
            new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = device, CreateAccount = true, OS = "test", AndroidDevice = "box" }, ok, fail));
        Assert.Null(error);
        return result!;
    }
}

internal static class BackendOptionsDefaults
{
    public const string TitleId = Quobbin.Backend.BackendOptions.DefaultTitleId;
}
