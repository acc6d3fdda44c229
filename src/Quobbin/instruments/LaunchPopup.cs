using System.Collections;
using Quobbin.Core;
using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>
/// Opens a popup given on the command line over the first scene, once that scene's own opening
/// popups (such as a level's goals) have come and gone, so that the two never share the stack.
/// </summary>
public sealed class LaunchPopup : Behaviour
{
    /// <summary>Time the scene gets to open a popup of its own first.</summary>
    public const float SETTLE_TIME = 0.3f;

    /// <summary>Longest wait for the scene's own popups to close.</summary>
    public const float MAX_WAIT = 10f;

    public string path = "";

    protected override void Start() => StartCoroutine(OpenWhenFree());

    private IEnumerator OpenWhenFree()
    {
        yield return new WaitForSeconds(SETTLE_TIME);
        var waited = 0f;
        while (FindScene() is { } busy && busy.HasPopup() && waited < MAX_WAIT)
        {
            waited += Time.deltaTime;
            yield return null;
        }

        if (FindScene() is { } scene)
        {
            scene.OpenPopup<Popup>(path);
        }
        else
        {
            Debug.LogWarning($"no scene to open the popup '{path}' over");
        }

        GameObject.Destroy(gameObject);
    }

    private static BaseScene? FindScene()
    {
        var found = new List<BaseScene>();
        foreach (var root in Engine.Current.Roots)
        {
            root.GetComponentsInChildren(found);
            if (found.Count > 0)
            {
                return found[0];
            }
        }

        return null;
    }
}
