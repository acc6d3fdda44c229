using System.Numerics;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Platform.UI;

namespace Quobbin.Game.UI;

/// <summary>A player's picture on the map: the player's own above the level to play, or a friend's above the friend's level.</summary>
public sealed class LevelAvatar : Behaviour
{
    /// <summary>Pixels per unit asked of the picture cache.</summary>
    public const float PICTURE_PPU = 100f;

    /// <summary>How far the bobbing lifts the avatar, in canvas units.</summary>
    public const float BOB_HEIGHT = 14f;

    // How finely the next step of the bob is looked for, in seconds.
    private const float StepSearch = 1f / 240f;

    /// <summary>
    /// How far ahead the next step of the bob is looked for, in seconds: more than the longest pause
    /// between two steps, at the top or the bottom of the bob in a small window (half its period at most).
    /// A shorter reach would wake a still window for nothing between the steps.
    /// </summary>
    internal const float MaxStepWait = 1f;

    public Sprite? girlAvatarSprite;
    public Sprite? boyAvatarSprite;
    public Image? avatarImage;
    public AspectRatioFitter? avatarFitter;

    /// <summary>A friend's name tag under the picture and its text; none on the player's own avatar.</summary>
    public GameObject? nameTag;
    public Text? nameText;
    public float nameFontSize = 28f;

    /// <summary>Whether the avatar carries a name.</summary>
    public bool IsNamed => nameTag is { activeSelf: true };

    public bool floating;

    public float runningTime;

    protected override void Start()
    {
        if (!floating)
        {
            Sleep();
        }
    }

    /// <summary>
    /// Shows the picture of <paramref name="name"/> while logged in socially, else the chosen
    /// built-in avatar when allowed. A picture not decoded yet is decoded off the main thread and
    /// comes a few frames later (the built-in avatar, when allowed, or nothing shows meanwhile);
    /// <paramref name="pictureShown"/> hears when it came.
    /// </summary>
    public void UpdateAvatar(string name, bool showDefault, Action? pictureShown = null)
    {
        if (avatarImage is null)
        {
            return;
        }

        var socialLogin = PlayfabManager.INSTANCE?.IsFacebookAuthenticated() ?? false;
        var picture = socialLogin ? AvatarLoader.Kept(name) : null;
        if (picture is not null)
        {
            AvatarPicture.ShowPicture(avatarImage, avatarFitter, picture);
        }
        else if (showDefault || !socialLogin)
        {
            AvatarPicture.ShowBuiltIn(avatarImage, PlayerPrefs.GetInt(PrefKeys.AVATAR_SELECTED) != 0 ? girlAvatarSprite : boyAvatarSprite);
        }
        else
        {
            avatarImage.sprite = null;
        }

        avatarImage.enabled = avatarImage.sprite is not null;
        if (socialLogin && picture is null)
        {
            AvatarLoader.RequestSprite(name, PICTURE_PPU, decoded => ShowDecoded(decoded, pictureShown));
        }
    }

    /// <summary>Shows the friend's name, short, under the picture; none hides the label.</summary>
    public void SetName(string? name)
    {
        if (nameText is null || nameTag is null)
        {
            return;
        }

        var shown = name is null ? "" : FriendNames.Short(name);
        nameText.text = shown;
        nameText.fontSize = TextWrap.SizeToFit(shown, nameFontSize, nameText.rectTransform.LocalRect.width);
        nameTag.SetActive(shown.Length > 0);
    }

    private void ShowDecoded(Sprite? picture, Action? pictureShown)
    {
        if (IsDestroyed || picture is null || avatarImage is null)
        {
            return;
        }

        AvatarPicture.ShowPicture(avatarImage, avatarFitter, picture);
        avatarImage.enabled = true;
        pictureShown?.Invoke();
    }

    public bool HasAvatar() => avatarImage is { enabled: true, sprite: not null };

    public void StartFloatingAnimation()
    {
        floating = true;
        Wake();
    }

    /// <summary>
    /// Bobs up and down with a period of pi seconds. The lift follows the time, not the frame
    /// count, so the bob looks the same at any frame rate.
    /// </summary>
    protected override void Update()
    {
        if (!floating)
        {
            return;
        }

        runningTime += 2f * Time.deltaTime;
        transform.animOffset = new Vector2(0f, WholePixels(Lift(runningTime), Engine.Current.Screen.CanvasScale));
    }

    /// <summary>The bob steps by a whole pixel now and then; the frames between its steps show nothing new.</summary>
    protected override double SecondsUntilRedraw => floating
        ? SecondsToNextPixel(runningTime, Engine.Current.Screen.CanvasScale)
        : double.PositiveInfinity;

    /// <summary>
    /// Seconds from <paramref name="time"/> (the bob's running time) until its lift reaches another
    /// whole pixel, found in steps of a quarter of a display frame; 0 without a window scale, and at
    /// most <see cref="MaxStepWait"/>, after which the host asks again.
    /// </summary>
    internal static double SecondsToNextPixel(float time, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0f)
        {
            return 0;
        }

        var now = WholePixels(Lift(time), pixelsPerUnit);
        for (var wait = StepSearch; wait < MaxStepWait; wait += StepSearch)
        {
            if (WholePixels(Lift(time + (2f * wait)), pixelsPerUnit) != now)
            {
                return wait;
            }
        }

        return MaxStepWait;
    }

    private static float Lift(float time) => -BOB_HEIGHT * 0.5f * (1f - MathF.Cos(time));

    /// <summary>
    /// The lift rounded to whole pixels of the window, so that the picture changes only when the
    /// avatar has moved by a pixel: a few times a second instead of every frame, for the same look.
    /// </summary>
    internal static float WholePixels(float lift, float pixelsPerUnit)
    {
        return pixelsPerUnit > 0f ? MathF.Round(lift * pixelsPerUnit) / pixelsPerUnit : lift;
    }
}
