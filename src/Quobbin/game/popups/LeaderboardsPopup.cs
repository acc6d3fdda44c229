using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.UI;
using Quobbin.Platform;

namespace Quobbin.Game.Popups;

/// <summary>
/// The games service's leaderboards: levels and stars, each with the player's friends and the
/// whole title (its top and the players around this one), the player's own row lit. Rows come
/// from the backend when it is logged in; offline the screen shows what this computer knows and
/// says that the rankings need the backend.
/// </summary>
public sealed class LeaderboardsPopup : Popup
{
    public const string PATH = "Popups/LeaderboardsPopup";

    public const string LOADING = "Loading...";

    public const string OFFLINE = "Offline: the rankings need the backend.";

    public const string FAILED = "The leaderboard could not be loaded.";

    /// <summary>Set by the opener to show one leaderboard alone; none shows both with a switch between them.</summary>
    public GamesLeaderboard? onlyBoard;

    public Text? titleText;
    public GameObject? boardSwitch;
    public Image? levelsButton;
    public Image? starsButton;
    public Image? friendsTab;
    public Image? everyoneTab;
    public Text? statusText;
    public RectTransform? list;
    public Prefab? rowTemplate;
    public float rowStep = 130f;
    public Color activeColor = Color.white;
    public Color idleColor = Color.white;

    public readonly List<LeaderboardRowView> rows = new();

    private readonly Dictionary<(GamesLeaderboard, bool), List<LeaderboardRow>> fetched = new();
    private readonly HashSet<(GamesLeaderboard, bool)> asked = new();
    private readonly HashSet<(GamesLeaderboard, bool)> failed = new();
    private bool shownOnline;

    public GamesLeaderboard Board { get; private set; } = GamesCatalogue.LevelBoard;

    public bool FriendsTab { get; private set; } = true;

    protected override void Start()
    {
        base.Start();
        Board = onlyBoard ?? GamesCatalogue.LevelBoard;
        boardSwitch?.SetActive(onlyBoard is null);
        if (onlyBoard is not null)
        {
            if (titleText is not null)
            {
                titleText.text = onlyBoard.Title;
            }

            // The tabs, the status line and the list take the room of the hidden switch.
            var room = boardSwitch?.rectTransform.sizeDelta.Y + 25f ?? 0f;
            foreach (var part in new[] { friendsTab?.rectTransform, everyoneTab?.rectTransform, statusText?.rectTransform, list?.parent as RectTransform })
            {
                if (part is not null)
                {
                    part.anchoredPosition -= new Vector2(0f, room);
                }
            }

            if (list?.parent is RectTransform area)
            {
                area.sizeDelta += new Vector2(0f, room);
            }
        }

        Refresh();
    }

    /// <summary>A login that answers while the screen is open brings the backend's rows in its place.</summary>
    protected override void Update()
    {
        if ((PlayfabManager.INSTANCE?.IsPlayfabAuthenticated() ?? false) != shownOnline)
        {
            Refresh();
        }
    }

    public void OnLevelsButtonPressed() => Select(GamesCatalogue.LevelBoard, FriendsTab);

    public void OnStarsButtonPressed() => Select(GamesCatalogue.StarBoard, FriendsTab);

    public void OnFriendsTabPressed() => Select(Board, true);

    public void OnEveryoneTabPressed() => Select(Board, false);

    public void OnCloseButtonPressed() => Close();

    private void Select(GamesLeaderboard board, bool friends)
    {
        Board = board;
        FriendsTab = friends;
        Refresh();
    }

    /// <summary>Shows the chosen leaderboard and tab: the backend's rows when fetched, else what is known here, and asks for them once.</summary>
    public void Refresh()
    {
        Light(levelsButton, Board == GamesCatalogue.LevelBoard);
        Light(starsButton, Board == GamesCatalogue.StarBoard);
        Light(friendsTab, FriendsTab);
        Light(everyoneTab, !FriendsTab);

        var manager = PlayfabManager.INSTANCE;
        var online = manager?.IsPlayfabAuthenticated() ?? false;
        shownOnline = online;
        var key = (Board, FriendsTab);
        if (fetched.TryGetValue(key, out var rowsOf))
        {
            Render(rowsOf, "");
            return;
        }

        Render(LeaderboardRows.Local(Board, FriendsTab, manager?.PlayfabId ?? ""), !online ? OFFLINE : failed.Contains(key) ? FAILED : LOADING);
        if (online && asked.Add(key))
        {
            manager!.FetchLeaderboard(Board, FriendsTab, answer =>
            {
                fetched[key] = answer;
                failed.Remove(key);
                Again();
            }, _ =>
            {
                failed.Add(key);
                Again();
            });
        }
    }

    /// <summary>An answer for a closed screen changes nothing.</summary>
    private void Again()
    {
        if (!IsDestroyed)
        {
            Refresh();
        }
    }

    private void Render(List<LeaderboardRow> shown, string status)
    {
        if (statusText is not null)
        {
            statusText.text = status;
        }

        if (list is null || rowTemplate is null)
        {
            return;
        }

        list.sizeDelta = new Vector2(0f, rowStep * shown.Count);
        for (var i = 0; i < Math.Max(shown.Count, rows.Count); i++)
        {
            if (i >= shown.Count)
            {
                rows[i].gameObject.SetActive(false);
                continue;
            }

            var view = i < rows.Count ? rows[i] : Add(i);
            view.gameObject.SetActive(true);
            view.Show(shown[i], Board == GamesCatalogue.StarBoard);
        }

        Scenes.GameEvents.RaiseLeaderboardRowsShown(Board.Name, FriendsTab ? "friends" : "everyone", shown);
    }

    private LeaderboardRowView Add(int index)
    {
        var view = ListRows.Add<LeaderboardRowView>(rowTemplate!, list!, index, rowStep);
        rows.Add(view);
        return view;
    }

    private void Light(Image? button, bool on)
    {
        if (button is not null)
        {
            var c = on ? activeColor : idleColor;
            button.color = c;
            button.gradientBottom = Shade(c, 0.82f);
            button.outlineColor = Shade(c, 0.6f);
        }
    }

    private static Color Shade(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);
}
