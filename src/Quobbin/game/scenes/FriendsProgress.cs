using System.Globalization;

namespace Quobbin.Game.Scenes;

/// <summary>One friend on the map: the backend player id and the highest level the friend has won.</summary>
public readonly record struct FriendProgress(string PlayerId, int LevelWon);

/// <summary>Reads the friends' progress stored as "id,level#id,level"; entries that do not read are skipped.</summary>
public static class FriendsProgress
{
    public static List<FriendProgress> Parse(string? stored)
    {
        var friends = new List<FriendProgress>();
        if (string.IsNullOrEmpty(stored))
        {
            return friends;
        }

        foreach (var entry in stored.Split('#'))
        {
            var fields = entry.Split(',');
            if (fields.Length < 2 || fields[0].Length == 0
                || !int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
            {
                continue;
            }

            friends.Add(new FriendProgress(fields[0], level));
        }

        return friends;
    }
}
