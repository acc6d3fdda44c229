namespace Quobbin.Platform.UI;

/// <summary>
/// Marks an object whose whole subtree lies inside its own rectangle. While that rectangle is
/// outside what the masks above it let through, hosts skip drawing the subtree and the pointer
/// skips it, so long scrolled lists cost only their visible part.
/// </summary>
public sealed class ClipCulling : Behaviour
{
    /// <summary>Whether two rectangles share any area.</summary>
    public static bool Overlaps(UiRect a, UiRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
