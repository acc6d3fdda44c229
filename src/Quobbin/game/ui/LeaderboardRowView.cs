using System.Globalization;
using Quobbin.Platform;

namespace Quobbin.Game.UI;

/// <summary>One player on a leaderboard screen: the rank, the picture (or a built-in avatar), the name and the value; the player's own row lit.</summary>
public sealed class LeaderboardRowView : Behaviour
{
    /// <summary>Pixels per unit of a player's picture; the screen sizes it by its frame.</summary>
    public const float PICTURE_PPU = 100f;

    public Image? background;
    public Text? rankText;
    public Image? avatarImage;
    public Text? nameText;
    public Text? valueText;
    public Sprite? defaultAvatar;
    public Color playerColor = Color.white;
    public Color otherColor = Color.white;

    public LeaderboardRow? row;

    public void Show(LeaderboardRow shown, bool stars)
    {
        ArgumentNullException.ThrowIfNull(shown);
        row = shown;
        if (background is not null)
        {
            background.color = shown.IsPlayer ? playerColor : otherColor;
        }

        if (rankText is not null)
        {
            rankText.text = shown.Rank > 0 ? shown.Rank.ToString(CultureInfo.InvariantCulture) : "-";
        }

        if (nameText is not null)
        {
            // The game's own names are looked up like any text; a player's name shows as it stands.
            nameText.translatable = shown.IsPlayer || shown.Name == LeaderboardRows.FRIEND;
            nameText.text = shown.Name;
        }

        if (valueText is not null)
        {
            var format = stars ? GamesAchievement.STARS : GamesAchievement.LEVELS;
            valueText.text = Common.Tr.Plural(format, format, shown.Value);
        }

        if (avatarImage is not null)
        {
            // A picture from the social login: the player's own is "me", a friend's is named after the player id.
            var id = shown.IsPlayer ? "me" : shown.PlayFabId;
            if (AvatarLoader.GetSprite(id, PICTURE_PPU) is { } picture)
            {
                AvatarPicture.ShowPicture(avatarImage, null, picture);
            }
            else
            {
                AvatarPicture.ShowBuiltIn(avatarImage, defaultAvatar);
            }
        }
    }
}
