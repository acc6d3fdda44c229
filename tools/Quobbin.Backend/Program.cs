/*
 * Turns command-line flags into settings, builds the in-memory SocialState from them, loads the
 * optional users file, then maps the endpoints and serves until shutdown. An unknown flag ends the
 * run with exit code 2 before anything is built.
 */
using System.Globalization;
using Quobbin.Backend.Social;

// The local backend server: a development stand-in of the game's online services on this machine.
var port = 5080;
string? usersFile = null;
int? approveAfter = null;
string? approveAs = null;
for (var i = 0; i < args.Length; i++)
{
    // Advances i past the value so that the loop does not read it as a flag.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--port":
            port = int.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--users":
            usersFile = Next();
            break;
        case "--approve-after":
            approveAfter = int.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--approve-as":
            approveAs = Next();
            break;
        default:
            Console.Error.WriteLine($"error: unknown flag '{args[i]}'");
            return 2;
    }
}

// Set before users load, because AddUser makes the first user the automatic one only when none is
// named.
var social = new SocialState { ApproveAfterPolls = approveAfter, AutoApproveUser = approveAs };
if (usersFile is not null)
{
    SocialGraphEndpoints.LoadUsers(social, usersFile);
}

var builder = WebApplication.CreateSlimBuilder();
builder.WebHost.UseUrls($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}");
var app = builder.Build();
app.MapSocialGraph(social);
app.Run();
return 0;
