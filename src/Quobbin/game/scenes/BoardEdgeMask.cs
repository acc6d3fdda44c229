using System.Numerics;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

/// <summary>
/// Keeps a sprite mask on the laid-out board with its top at the board's top edge, so that refills
/// appear from behind that edge instead of floating over the HUD. It reaches far to the sides and
/// below: only the top edge hides anything.
/// </summary>
public sealed class BoardEdgeMask : Behaviour
{
    /// <summary>How far the mask reaches past the board's sides and bottom, in world units.</summary>
    public const float REACH = 100f;

    private SpriteMask? mask;

    public GameScene? board;

    protected override void Start() => mask = gameObject.GetComponent<SpriteMask>() ?? gameObject.AddComponent<SpriteMask>();

    protected override void LateUpdate()
    {
        if (mask is null)
        {
            return;
        }

        var laidOut = false;
        if (board is not null && board.TryGetBoardArea(out var area))
        {
            laidOut = true;
            var top = area.max.Y;
            var bottom = area.min.Y - REACH;
            mask.area = new Bounds(new Vector2(area.center.X, (top + bottom) / 2f), new Vector2(area.size.X + (2f * REACH), top - bottom));
        }

        if (mask.enabled != laidOut)
        {
            mask.enabled = laidOut;
        }
    }
}
