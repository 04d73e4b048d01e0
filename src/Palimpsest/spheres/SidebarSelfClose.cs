using System.Collections;
using Palimpsest.App;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>Makes the panel's own "Close" button hide the panel when the scene controller's close handler does not. It looks
/// at the end of the click's frame: when no close timeline was started by then and the panel still shows (or is sliding
/// in), it stops the opening and plays "Timelines/Close" itself, so a click closes the panel exactly once whichever
/// controller owns it.</summary>
public sealed class SidebarSelfClose : Component
{
    public const string CloseTimelinePath = "Timelines/Close";

    protected override void OnCreated() =>
        SceneContract.Find<Button>(this, SceneObject, Sidebar.ClosePath)?.OnClick.AddListener(() => StartTask(CloseIfLeftOpen()));

    private IEnumerator CloseIfLeftOpen()
    {
        yield return Wait.EndOfFrame;
        var close = SceneContract.Find<Timeline>(this, SceneObject, CloseTimelinePath);
        var open = SceneObject.Transform.Find("Timelines/Open")?.SceneObject.GetComponent<Timeline>();
        if (close is null || close.IsPlaying || !SidebarTemplate.IsShown(SceneObject)) yield break;
        open?.Stop();
        close.Play();
    }
}
