using System.Collections;
using Quobbin.Platform;

namespace Quobbin.Core;

/// <summary>
/// The base of every popup: open and close hooks, and a close that pops the scene's stacks,
/// plays the "Close" animation when there is an animator and then destroys the popup.
/// </summary>
public class Popup : Behaviour
{
    public const float CLOSE_ANIMATION_TIME = 0.5f;

    public BaseScene? parentScene;

    /// <summary>The resource path the popup was opened from.</summary>
    public string popupPath = "";

    public readonly List<Action> onOpen = new();

    public readonly List<Action> onClose = new();

    public Animator? animator;

    /// <summary>The control the keyboard's focus ring starts on: the popup's main action. None starts on the first control other than the close button.</summary>
    public GameObject? firstFocus;

    private bool closing;

    /// <summary>
    /// True for the popups that a level opens by itself as it goes (its goals, the regeneration
    /// notice, the bonus banner, the results): they end by their own timer or buttons, so the back
    /// key leaves them alone, and the level's clock runs on under them. Every other popup was asked
    /// for by the player, holds the level's clock while it is up, and gives way to the back key.
    /// </summary>
    public virtual bool PartOfLevelCourse => false;

    /// <summary>The back key on this popup when it is on top: it closes as its close button would.</summary>
    public virtual void OnBackKey() => Close();

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start()
    {
        foreach (var action in onOpen.ToArray())
        {
            action();
        }
    }

    public void Close()
    {
        // A closing popup takes no more taps, and a second close must not pop another popup off the stack.
        if (closing)
        {
            return;
        }

        closing = true;
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.blocksRaycasts = false;
        }

        foreach (var action in onClose.ToArray())
        {
            action();
        }

        parentScene?.ClosePopup();
        if (animator is not null)
        {
            animator.Play("Close");
            StartCoroutine(DestroyPopup());
        }
        else
        {
            GameObject.Destroy(gameObject);
        }
    }

    public virtual IEnumerator DestroyPopup()
    {
        yield return new WaitForSeconds(CLOSE_ANIMATION_TIME);
        GameObject.Destroy(gameObject);
    }
}
