using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>
/// A switch for showing a piece only on some builds. This edition disables it for none: when it is
/// created it switches on its image, or else its own object.
/// </summary>
public sealed class DisableFor : Behaviour
{
    public Image? m_Image;

    protected override void Awake()
    {
        if (m_Image is not null)
        {
            m_Image.enabled = !Disabled();
        }
        else
        {
            gameObject.SetActive(!Disabled());
        }
    }

    /// <summary>Whether this build hides the piece; no build of this edition does.</summary>
    public static bool Disabled() => false;
}
