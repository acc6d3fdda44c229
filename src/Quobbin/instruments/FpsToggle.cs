using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>F1 shows or hides the frame-rate counter.</summary>
public sealed class FpsToggle : Behaviour
{
    public GameObject? counter;

    protected override void Update()
    {
        if (counter is not null && Input.GetKeyDown(KeyCode.F1))
        {
            counter.SetActive(!counter.activeSelf);
        }
    }
}
