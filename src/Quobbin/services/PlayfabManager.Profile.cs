using System.Collections;
using System.Globalization;
using System.Text;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Online;
using Quobbin.Platform;
using Quobbin.Platform.Json;
using Quobbin.Platform.Storage;

/// <summary>
/// The cloud copy of the progress: loaded and merged into the store after a login (only ever
/// raising values), then the merged best scores of levels 25 and up written back as "scores" and
/// the statistics raised to the local progress.
/// Also the small profile updates of the account.
/// </summary>
public sealed partial class PlayfabManager
{
    /// <summary>The user-data key of the cloud best scores.</summary>
    public const string SCORES_KEY = "scores";

    /// <summary>The first level whose best score travels in "scores" rather than in a statistic of its own.</summary>
    public const int FIRST_UPLOADED_LEVEL = MAX_LEVEL_STATISTIC + 1;

    /// <summary>Loads the account's information, user data and statistics, then merges them (<see cref="PlayfabProcessData"/>).</summary>
    public void PlayfabProfile(string playfabId)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        client!.GetPlayerCombinedInfo(
            new GetPlayerCombinedInfoRequest
            {
                PlayFabId = playfabId,
                InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetPlayerStatistics = true, GetUserAccountInfo = true, GetUserData = true },
            },
            ForThisAccount<GetPlayerCombinedInfoResult>(result =>
            {
                var payload = result.InfoResultPayload;
                MergeGamesProgress(payload?.UserData, payload?.PlayerStatistics);
                StartCoroutine(WhileThisAccount(PlayfabProcessData(payload?.AccountInfo, payload?.UserData, payload?.PlayerStatistics)));
            }),
            LogError("failed to get combined info"));
    }

    /// <summary>
    /// The merge, one frame per "scores" entry and per statistic: the device id, the cloud best
    /// scores and the next level, the statistics, then the upload of the merged scores. A number
    /// that cannot be read, or a level without a level file, ends it with an error line: what was
    /// merged stays and nothing is uploaded.
    /// </summary>
    public IEnumerator PlayfabProcessData(UserAccountInfo? info, IReadOnlyDictionary<string, UserDataRecord>? data, IReadOnlyList<StatisticValue>? statistics)
    {
        if (info?.AndroidDeviceInfo?.AndroidDeviceId is { } deviceId)
        {
            PlayerPrefs.SetString(PrefKeys.DEVICE_ID, deviceId);
        }

        var config = BackendLimits.Configuration();
        if (data is not null)
        {
            if (data.TryGetValue(SCORES_KEY, out var scores))
            {
                var highest = 0;
                foreach (var piece in (scores?.Value ?? "").Split('#'))
                {
                    var parts = piece.Split(',');
                    if (parts.Length != 2)
                    {
                        continue;
                    }

                    var merged = TryDecimal(parts[0], out var level) && TryDecimal(parts[1], out var score) ? MergeScore(level, score, config) : ScoreMerge.NoLevel;
                    if (merged == ScoreMerge.NoLevel)
                    {
                        MergeStopped("\"" + piece + "\" in " + SCORES_KEY);
                        yield break;
                    }

                    highest = merged == ScoreMerge.Merged ? Math.Max(highest, level) : highest;
                    yield return null;
                }

                if (highest > 0 && PlayerPrefs.GetInt(PrefKeys.NEXT_LEVEL) < highest)
                {
                    PlayerPrefs.SetInt(PrefKeys.NEXT_LEVEL, highest);
                }
            }

            Log.PLAYFAB("Player data loaded");
        }

        if (statistics is not null)
        {
            foreach (var statistic in statistics)
            {
                var name = statistic?.StatisticName ?? "";
                if (name == LeaderboardName(0))
                {
                    // "progress" is the highest level won: 0 before the first win, at most the last level.
                    var won = statistic!.Value;
                    if (won is < 0 or > SetupManager.MAX_LEVEL)
                    {
                        BackendLimits.Refused("the statistic \"" + name + "\"", won, "no such level");
                    }
                    else if (PlayerPrefs.GetInt(PrefKeys.NEXT_LEVEL) < won + 1)
                    {
                        PlayerPrefs.SetInt(PrefKeys.NEXT_LEVEL, won + 1);
                    }
                }
                else if (name.StartsWith("level", StringComparison.Ordinal))
                {
                    if (!TryDecimal(name.Replace("level", "", StringComparison.Ordinal), out var level) || MergeScore(level, statistic!.Value, config) == ScoreMerge.NoLevel)
                    {
                        MergeStopped("the statistic \"" + name + "\"");
                        yield break;
                    }
                }

                yield return null;
            }

            Log.PLAYFAB("Player statistics loaded");
        }

        var upload = ScoresToUpload();
        if (upload.Length > 0)
        {
            PlayfabUserData(upload);
        }

        RaiseStatistics(statistics);
    }

    /// <summary>The "scores" string: "N,score" of every level from 25 below the next level with a best score, joined by "#".</summary>
    public static string ScoresToUpload()
    {
        var text = new StringBuilder();
        for (var level = FIRST_UPLOADED_LEVEL; level <= SetupManager.MAX_LEVEL && level < PlayerPrefs.GetInt(PrefKeys.NEXT_LEVEL); level++)
        {
            var score = PlayerPrefs.GetInt(PrefKeys.LEVEL_SCORE + Decimal(level));
            if (score != 0)
            {
                text.Append(text.Length == 0 ? "" : "#").Append(Decimal(level)).Append(',').Append(Decimal(score));
            }
        }

        return text.ToString();
    }

    /// <summary>Writes the cloud best scores (user data "scores").</summary>
    public void PlayfabUserData(string data)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        client!.UpdateUserData(
            new UpdateUserDataRequest { Data = new Dictionary<string, string> { [SCORES_KEY] = data } },
            _ => Log.PLAYFAB("Player data updated"),
            LogError("failed to update player data"));
    }

    /// <summary>The account's contact e-mail and display name, and the gender for the engine's analytics; the birthday and location are not used.</summary>
    public void PlayfabProfileUpdate(string name, string email, string gender, string? birthday, string? location)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        if (!string.IsNullOrEmpty(email))
        {
            client!.AddOrUpdateContactEmail(new AddOrUpdateContactEmailRequest { EmailAddress = email },
                _ => Log.PLAYFAB("Profile e-mail updated"), LogError("failed to update e-mail address"));
        }

        if (!string.IsNullOrEmpty(name))
        {
            client!.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name },
                _ => Log.PLAYFAB("Profile name updated"), LogError("failed to update name"));
        }

        if (!string.IsNullOrEmpty(gender))
        {
            EngineAnalytics.SetUserGender(gender.Equals("male", StringComparison.OrdinalIgnoreCase) ? UserGender.Male : UserGender.Female);
        }
    }

    /// <summary>Gives the account a user name, with a placeholder e-mail made from <paramref name="id"/> and the password setting.</summary>
    public void PlayfabUsername(string username, string id)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        if (string.IsNullOrEmpty(App.Backend.UsernamePassword))
        {
            Log.PLAYFAB("ERROR: failed to update username (no password is set)");
            return;
        }

        client!.AddUsernamePassword(
            new AddUsernamePasswordRequest { Username = username, Email = id + "@" + App.Backend.EmailDomain, Password = App.Backend.UsernamePassword },
            _ => Log.PLAYFAB("Username updated: " + username),
            LogError("failed to update username"));
    }

    private enum ScoreMerge
    {
        Merged,
        Refused,
        NoLevel,
    }

    /// <summary>
    /// Raises the best score of <paramref name="level"/> to <paramref name="score"/> and its stars to
    /// what the best score earns. A level outside the game, or a score above what the level can
    /// give, is refused; a level of the game without a level file is <see cref="ScoreMerge.NoLevel"/>.
    /// </summary>
    private static ScoreMerge MergeScore(int level, int score, GameConfiguration config)
    {
        var n = Decimal(level);
        if (!BackendLimits.IsLevel(level))
        {
            BackendLimits.Refused("a score of level " + n, score, "no such level");
            return ScoreMerge.Refused;
        }

        Level definition;
        try
        {
            definition = FileUtils.LoadJsonFile<Level>(new JsonObjectReader(), GameScene.LevelPath(level));
        }
        catch (ResourceLoadException)
        {
            return ScoreMerge.NoLevel;
        }

        if (score > BackendLimits.MaxScore(definition, config))
        {
            BackendLimits.Refused("the score of level " + n, score, "more than the level can give");
            return ScoreMerge.Refused;
        }

        var best = PlayerPrefs.GetInt(PrefKeys.LEVEL_SCORE + n);
        if (best < score)
        {
            PlayerPrefs.SetInt(PrefKeys.LEVEL_SCORE + n, score);
            Log.PLAYFAB("[STATS] " + PrefKeys.LEVEL_SCORE + n + " = " + Decimal(score));
            best = score;
        }

        var stars = best >= definition.score3 ? 3 : best >= definition.score2 ? 2 : best >= definition.score1 ? 1 : 0;
        if (stars > PlayerPrefs.GetInt(PrefKeys.LEVEL_STARS + n))
        {
            PlayerPrefs.SetInt(PrefKeys.LEVEL_STARS + n, stars);
        }

        return ScoreMerge.Merged;
    }

    private static void MergeStopped(string what) => Debug.LogError("Cloud progress merge stopped at " + what + ": not a number or no such level");

    private static bool TryDecimal(string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
