using System.Numerics;
using Quobbin.Game.Common;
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

    public Sprite? girlAvatarSprite;
    public Sprite? boyAvatarSprite;
    public Image? avatarImage;
    public AspectRatioFitter? avatarFitter;

    public bool floating;

    public float runningTime;

    protected override void Start()
    {
        if (!floating)
        {
            Sleep();
        }
    }

    /// <summary>Shows the cached picture of <paramref name="name"/> while logged in socially, else the chosen built-in avatar when allowed.</summary>
    public void UpdateAvatar(string name, bool showDefault)
    {
        if (avatarImage is null)
        {
            return;
        }

        var socialLogin = PlayfabManager.INSTANCE?.IsFacebookAuthenticated() ?? false;
        var picture = AvatarLoader.GetSprite(name, PICTURE_PPU);
        if (picture is not null && socialLogin)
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
        transform.animOffset = new Vector2(0f, WholePixels(-BOB_HEIGHT * 0.5f * (1f - MathF.Cos(runningTime)), Engine.Current.Screen.CanvasScale));
    }

    /// <summary>
    /// The lift rounded to whole pixels of the window, so that the picture changes only when the
    /// avatar has moved by a pixel: a few times a second instead of every frame, for the same look.
    /// </summary>
    internal static float WholePixels(float lift, float pixelsPerUnit)
    {
        return pixelsPerUnit > 0f ? MathF.Round(lift * pixelsPerUnit) / pixelsPerUnit : lift;
    }
}
