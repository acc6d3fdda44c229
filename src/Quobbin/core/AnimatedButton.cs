using System.Collections;
using System.Numerics;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Core;

/// <summary>
/// A button that plays a press animation and runs its action 0.1 s after the tap, accepting
/// at most one tap per press cycle.
/// </summary>
public sealed class AnimatedButton : Behaviour, IPointerClickHandler
{
    public const float PRESS_DELAY = 0.1f;

    public bool interactable = true;

    public readonly List<Action> m_onClick = new();

    public Animator? animator;

    public bool processingPress;

    public List<Action> onClick => m_onClick;

    protected override void Start() => animator = GetComponent<Animator>();

    public void OnPointerClick(Vector2 canvasPoint)
    {
        if (!interactable || processingPress)
        {
            return;
        }

        Press();
    }

    /// <summary>Runs the press as if clicked, without the interactable and busy tests.</summary>
    public void Press()
    {
        processingPress = true;
        animator?.SetTrigger("Pressed");
        StartCoroutine(RunPress());
    }

    private IEnumerator RunPress()
    {
        yield return new WaitForSeconds(PRESS_DELAY);
        foreach (var action in m_onClick.ToArray())
        {
            action();
        }

        processingPress = false;
    }
}

/// <summary>Shows one of two pictures on the object's image.</summary>
public sealed class SpriteSwapper : Behaviour
{
    public Sprite? enabledSprite;

    public Sprite? disabledSprite;

    public Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    public void SwapSprite()
    {
        if (image is null)
        {
            return;
        }

        image.sprite = image.sprite == enabledSprite ? disabledSprite : enabledSprite;
    }

    public void SetEnabled(bool spriteEnabled)
    {
        if (image is not null)
        {
            image.sprite = spriteEnabled ? enabledSprite : disabledSprite;
        }
    }
}

/// <summary>Sets the target frame rate when its object starts.</summary>
public sealed class SetFps : Behaviour
{
    public int fps = 60;

    protected override void Start() => Application.targetFrameRate = fps;
}
