using Quobbin.Backend.Social;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.UI;
using Quobbin.Online.Social;
using Quobbin.Platform;
using Quobbin.Platform.UI;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Online;

public sealed class FacebookTests
{
    [Fact]
    public void Connect_on_the_home_scene_shows_the_code_and_an_approval_connects_and_hides_the_button()
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        world.Start();
        var home = world.Home;

        home.OnFacebookButtonPressed();
        // Waits for both sides, since the popup has to be requested and the graph has to hold the
        // code before the two can be compared.
        world.PumpUntil(() => world.Popups.Contains(DeviceCodePopup.PATH) && graph.State.PendingCodes().Count == 1);
        var popup = Popup<DeviceCodePopup>();
        var code = graph.State.PendingCodes()[0];
        Assert.Equal(code.UserCode, popup.codeText!.text);
        Assert.Equal(new Uri(graph.Address, "device").AbsoluteUri, popup.addressText!.text);
        Assert.False(home.facebookButton!.interactable);
        world.Host.Advance(1f);
        world.Host.Click(popup.transform.Find("Card")!.Find("OpenBrowserButton")!.gameObject);
        world.Host.Advance(0.2f);
        // The shell records the address it was asked to open, so the test can check it without a
        // browser.
        Assert.Equal([new Uri(graph.Address, "device")], world.Shell.Opened);

        graph.State.Approve(code.UserCode, "ann");
        // Approval on the graph is not pushed to the game. The client polls on this manual clock,
        // so it would not notice the approval until the clock moves.
        graph.Time.Advance(TimeSpan.FromSeconds(5));
        world.PumpUntil(() => world.World.Store.GetInt(PrefKeys.FACEBOOK) == 1);
        world.Host.Advance(1f);

        Assert.True(popup.IsDestroyed);
        Assert.False(home.facebookButton.gameObject.activeSelf);
        Assert.True(world.Manager.IsFacebookAuthenticated());
        // The popup must be gone and the button inactive, not merely disabled as it was while the
        // sign-in ran.
        Assert.Contains("CONNECTED: ann", world.FacebookLines);
    }

    /// <summary>
    /// The first two values are names of objects under the popup's Card and are looked up as such;
    /// the third is handled separately as a press of Escape.
    /// </summary>
    [Theory]
    [InlineData("CancelButton")]
    [InlineData("CloseButton")]
    [InlineData("back key")]
    public void Leaving_the_code_popup_ends_the_sign_in_and_the_button_offers_it_again(string way)
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        world.Start();
        var home = world.Home;
        home.OnFacebookButtonPressed();
        world.PumpUntil(() => world.Popups.Contains(DeviceCodePopup.PATH));
        var popup = Popup<DeviceCodePopup>();

        world.Host.Advance(1f);
        if (way == "back key")
        {
            world.Host.PressKey(KeyCode.Escape);
        }
        else
        {
            world.Host.Click(popup.transform.Find("Card")!.Find(way)!.gameObject);
        }

        world.PumpUntil(() => home.facebookButton!.interactable);
        // A sign-in that was still running would poll during this minute. The code stays pending
        // on the graph with 0 polls, which shows that leaving the popup stopped the client before
        // its first poll.
        graph.Time.Advance(TimeSpan.FromMinutes(1));
        world.PumpAWhile();

        Assert.True(home.facebookButton!.gameObject.activeSelf);
        Assert.Equal(0, world.World.Store.GetInt(PrefKeys.FACEBOOK));
        Assert.Equal(0, graph.State.PendingCodes()[0].Polls);
    }

    [Fact]
    public void A_sign_in_that_ends_while_its_popup_is_still_loading_leaves_no_popup_behind()
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        world.Start();
        var home = world.Home;
        var client = world.Manager.Facebook;
        // Cancelling inside the event that announces the code ends the sign-in at the earliest
        // point, while the popup has been requested but is not yet there.
        client.DeviceCodeReady += _ => client.CancelLogin();

        home.OnFacebookButtonPressed();
        world.PumpUntil(() => home.facebookButton!.interactable);
        world.Host.Advance(1f);

        // The popup must have been requested, otherwise the empty list below would prove nothing
        // about one that finishes loading late.
        Assert.Contains(DeviceCodePopup.PATH, world.Popups);
        Assert.Empty(Live<DeviceCodePopup>());
        Assert.Equal(0, world.World.Store.GetInt(PrefKeys.FACEBOOK));
    }

    /// <summary>The start-up sign-in (no callback) uses a kept token or fails quietly; it never shows a code.</summary>
    [Theory]
    [InlineData("none", false)]
    [InlineData("expired", false)]
    [InlineData("valid", true)]
    public void The_start_up_sign_in_is_silent_and_signs_in_only_with_a_valid_kept_token(string kept, bool connected)
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        // Starts from "connected", so that a failed silent sign-in has to write 0 and cannot pass
        // by leaving the preference untouched.
        world.World.Store.SetInt(PrefKeys.FACEBOOK, 1);
        if (kept != "none")
        {
            // A negative lifetime of one hour yields a token that has already expired.
            world.KeepToken("ann", TimeSpan.FromHours(kept == "valid" ? 1 : -1));
        }

        world.Start();
        world.Manager.FacebookLogin(null);
        // Accepts either ending, so the wait also finishes in the rows where sign-in fails; the
        // checks below decide which ending was right.
        world.PumpUntil(() => world.FacebookLines.Any(l => l.StartsWith("CONNECTED", StringComparison.Ordinal) || l == "ERROR: failed to login"));
        world.PumpAWhile();

        Assert.Equal(connected, world.Manager.IsFacebookAuthenticated());
        Assert.Equal(connected ? 1 : 0, world.World.Store.GetInt(PrefKeys.FACEBOOK));
        Assert.DoesNotContain(DeviceCodePopup.PATH, world.Popups);
        Assert.Empty(graph.State.PendingCodes());
    }

    [Fact]
    public void Signing_out_forgets_the_token_writes_facebook_0_and_keeps_the_pictures()
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        world.KeepToken("ann");
        // Stored before signing in, so that signing out has a picture it could wrongly delete.
        File.WriteAllBytes(Path.Combine(world.Folder, "me.jpg"), GeneratedPicture.Png("me", 32));
        SignIn(world);

        bool? heard = null;
        // The toggle acts on the current state: the player is signed in here, so it signs out and
        // reports false.
        world.Manager.FacebookToggleConnection(s => heard = s);
        world.PumpAWhile();

        Assert.False(heard);
        Assert.False(world.Manager.Facebook.IsLoggedIn);
        Assert.Equal(0, world.World.Store.GetInt(PrefKeys.FACEBOOK));
        Assert.False(File.Exists(Path.Combine(world.Folder, SocialTokenFile.FILE_NAME)));
        Assert.True(File.Exists(Path.Combine(world.Folder, "me.jpg")));
    }

    [Fact]
    public void A_token_the_graph_no_longer_takes_signs_out_once_and_the_home_screen_offers_connect_again()
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        world.KeepToken("ann");
        SignIn(world);
        Assert.False(world.Home.facebookButton!.gameObject.activeSelf);

        // Revoking changes the graph alone. The client learns of it from its next request, so a
        // profile request is made to run into the refusal.
        graph.State.RevokeTokens("ann");
        world.Manager.FacebookProfile();
        world.PumpUntil(() => world.World.Store.GetInt(PrefKeys.FACEBOOK) == 0);
        world.PumpAWhile();

        Assert.True(world.Home.facebookButton.gameObject.activeSelf);
        Assert.False(world.Manager.IsFacebookAuthenticated());
        Assert.False(File.Exists(Path.Combine(world.Folder, SocialTokenFile.FILE_NAME)));
        // Exactly one "Logout" line means that the refusal was handled once. No pending code may
        // exist either, as a lost token must not start a new sign-in unasked.
        Assert.Equal(1, world.FacebookLines.Count(l => l == "Logout"));
        Assert.Empty(graph.State.PendingCodes());
    }

    [Fact]
    public void A_friends_stored_picture_is_not_fetched_again_the_players_own_always_is()
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        world.KeepToken("ann");
        // Recognisable bytes that are no real picture, so any download that replaces them shows up
        // in a comparison.
        var old = "an older picture"u8.ToArray();
        File.WriteAllBytes(Path.Combine(world.Folder, "PFBOB.jpg"), old);
        File.WriteAllBytes(Path.Combine(world.Folder, "me.jpg"), old);
        SignIn(world);

        // Three cases: PFBOB has a file and the last argument is false, so it is skipped; PFANN
        // has none, so it is fetched; me has a file, but true asks for a new one.
        world.Manager.FacebookProfilePicture("bob", "PFBOB", "Bob Example", false);
        world.Manager.FacebookProfilePicture("ann", "PFANN", "Ann Example", false);
        world.Manager.FacebookProfilePicture("me", "me", "me", true);
        // The file me.jpg exists from the start, so its presence says nothing; the wait has to
        // look for changed content.
        world.PumpUntil(() => File.Exists(Path.Combine(world.Folder, "PFANN.jpg")) && !File.ReadAllBytes(Path.Combine(world.Folder, "me.jpg")).SequenceEqual(old));

        Assert.Equal(old, File.ReadAllBytes(Path.Combine(world.Folder, "PFBOB.jpg")));
        Assert.Contains("profile picture already exists: Bob Example", world.FacebookLines);
        Assert.Contains("downloading profile picture: Ann Example", world.FacebookLines);
    }

    /// <summary>Ids from the backend name a graph path and a file: only plain ones are used.</summary>
    [Theory]
    [InlineData("bob", "../PFBOB")]
    [InlineData("../me", "PFBOB")]
    [InlineData("bob?fields=email", "PFBOB")]
    [InlineData("bob", "PFBOB/x")]
    public void A_picture_for_an_id_that_is_not_plain_is_never_asked_for_nor_stored(string id, string name)
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        world.KeepToken("ann");
        SignIn(world);
        // Counted after sign-in, so that files written by signing in do not blur the comparison.
        var before = Directory.GetFiles(world.Folder, "*", SearchOption.AllDirectories).Length;

        // The last argument is true, so an existing file cannot be the reason why nothing is
        // fetched.
        world.Manager.FacebookProfilePicture(id, name, "Bob Example", true);
        world.PumpAWhile();

        Assert.Contains("ERROR: failed to download profile picture: Bob Example (not a plain id)", world.FacebookLines);
        Assert.Equal(before, Directory.GetFiles(world.Folder, "*", SearchOption.AllDirectories).Length);
        // A name of "../PFBOB" would resolve to the parent of world.Folder, where the file count
        // above does not look.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(world.Folder)!, "PFBOB.jpg")));
    }

    [Fact]
    public void A_refused_picture_is_logged_and_the_old_one_stays()
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        world.KeepToken("ann");
        var old = GeneratedPicture.Png("old", 32);
        File.WriteAllBytes(Path.Combine(world.Folder, "PFCID.jpg"), old);
        SignIn(world);

        // The graph serves a web page as cid's picture.
        world.Manager.FacebookProfilePicture("cid", "PFCID", "Cid Example", true);
        // The refusal happens in the background, so the log line is the sign that the download was
        // judged and the file can be compared.
        world.PumpUntil(() => world.FacebookLines.Any(l => l.StartsWith("ERROR: picture not stored: PFCID.jpg", StringComparison.Ordinal)));

        Assert.Equal(old, File.ReadAllBytes(Path.Combine(world.Folder, "PFCID.jpg")));
    }

    /// <summary>A picture file, a file that is no picture, none, and an id that is not plain.</summary>
    [Theory]
    [InlineData("PFANN", "picture", true)]
    [InlineData("PFBOB", "broken", false)]
    [InlineData("PFCID", "none", false)]
    [InlineData("..", "picture", false)]
    public void GetSprite_gives_a_picture_only_for_a_plain_id_with_a_decodable_file(string id, string file, bool found)
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        world.Start();
        var path = Path.Combine(world.Folder, id + ".jpg");
        if (file == "picture")
        {
            // In the row with id ".." this writes a valid picture named "...jpg" inside the
            // folder. A null result there therefore comes from the id and not from a missing or
            // broken file.
            PictureDownloader.Store(GeneratedPicture.Png(id, 120), path);
        }
        else if (file == "broken")
        {
            File.WriteAllText(path, "not a jpeg");
        }

        var sprite = AvatarLoader.GetSprite(id, 100f);

        Assert.Equal(found, sprite is not null);
        if (found)
        {
            // The size comes from the stored 120 pixel picture, the pixels per unit from the
            // second argument of GetSprite.
            Assert.Equal((120, 120, 100f), (sprite!.PixelWidth, sprite.PixelHeight, sprite.pixelsPerUnit));
        }
    }

    [Fact]
    public void On_the_map_a_connected_players_picture_and_a_friends_picture_show_round_on_their_levels_decoded_off_the_main_thread()
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        world.World.Store.SetInt(PrefKeys.FEEDBACK, 1);
        world.World.Store.SetString(PrefKeys.PROGRESS_FRIENDS, "PFBOB,4#PFCID,4");
        world.World.Store.SetString(PrefKeys.FRIEND_NAMES, "PFBOB\tBob Builder\n");
        PictureDownloader.Store(GeneratedPicture.Png("bob", 200), Path.Combine(world.Folder, "PFBOB.jpg"));
        PictureDownloader.Store(GeneratedPicture.Png("me", 180), Path.Combine(world.Folder, "me.jpg"));

        // Bob's decode waits until the test lets it go, so the frames before it are seen.
        var mainThread = Environment.CurrentManagedThreadId;
        var decodedOn = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        using var gate = new ManualResetEventSlim();
        void OnDecoding(string id)
        {
            if (id is "PFBOB" or "PFCID")
            {
                decodedOn[id] = Environment.CurrentManagedThreadId;
                gate.Wait(TimeSpan.FromSeconds(10));
            }
        }

        GameApp.Current.AvatarDecoding += OnDecoding;
        try
        {
            world.Start(SceneTemplates.LEVEL_SCENE, beforeStart: () => world.Manager.isFacebookAuthenticated = true);
            var map = GameObject.Find(Quobbin.Game.Scenes.LevelScene.OBJECT_NAME)!.GetComponent<Quobbin.Game.Scenes.LevelScene>()!;
            var friends = map.FindButton(5)!.friends!;
            var bob = friends.GetChild(0).gameObject.GetComponent<LevelAvatar>()!;

            // The map opened and draws on while the file is decoded elsewhere; the friend shows once the picture is in.
            world.Host.Step(5);
            Assert.False(bob.gameObject.activeSelf);
            gate.Set();
            world.PumpUntil(() => bob.gameObject.activeSelf && map.avatar!.avatarImage!.sprite!.PixelWidth == 180);

            Assert.Equal((200, ImageShape.Circle), (bob.avatarImage!.sprite!.PixelWidth, bob.avatarImage.shape));
            Assert.NotEqual(mainThread, decodedOn["PFBOB"]);
            Assert.Equal("Bob", bob.nameText!.text);
            Assert.True(bob.IsNamed);

            // cid has no picture file: hidden while connected, also once its decode found none.
            world.PumpUntil(() => decodedOn.ContainsKey("PFCID"));
            world.PumpAWhile();
            Assert.False(friends.GetChild(1).gameObject.activeSelf);
            Assert.Equal((180, ImageShape.Circle), (map.avatar!.avatarImage!.sprite!.PixelWidth, map.avatar.avatarImage.shape));
        }
        finally
        {
            GameApp.Current.AvatarDecoding -= OnDecoding;
            gate.Set();
        }
    }

    /// <summary>Starts the home scene without a backend and signs in with the kept token.</summary>
    private static void SignIn(SocialWorld world)
    {
        world.Start();
        bool? heard = null;
        world.Manager.FacebookLogin(s => heard = s);
        world.PumpUntil(() => heard == true);
    }

    /// <summary>
    /// Requires exactly one live popup of the type; Single throws if there is none or more than
    /// one.
    /// </summary>
    private static T Popup<T>() where T : Quobbin.Core.Popup => Live<T>().Single();

    private static List<T> Live<T>() where T : Quobbin.Core.Popup
    {
        var found = new List<T>();
        foreach (var root in Engine.Current.Roots)
        {
            root.GetComponentsInChildren(found);
        }

        // A popup that has been destroyed can still be held by the search result, so it is
        // filtered out and an empty list means that none is left open.
        return found.Where(p => !p.IsDestroyed).ToList();
    }
}
