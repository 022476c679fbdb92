using System.Collections;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Game.Content.Hud;

namespace Shadeborn.Game.Progression;

/// <summary>
/// The opening story: full-screen panels tapped through one by one, the continue button showing only
/// after each panel has been up for a while. The clock stays stopped; the chapter window restarts it.
/// </summary>
public sealed class storyController : Component
{
    public const string AnimateIn = "AnimateIn";
    /// <summary>Real seconds a panel is shown before it can be dismissed.</summary>
    public const float ButtonDelay = 8f;

    public SceneObject tapToContinueButton = null!;
    public List<AnimationStateMachine> storyPanelsAnimator = new();
    public int panelIndex;

    protected override void OnStart()
    {
        World.ClockSpeed = 0f;
        if (storyPanelsAnimator.Count > 0) storyPanelsAnimator[0].SetBool(AnimateIn, true);
        StartRoutine(ShowButton());
    }

    private IEnumerator ShowButton()
    {
        yield return new WaitRealSeconds(ButtonDelay);
        tapToContinueButton.SetActive(true);
    }

    public void taptoContinue()
    {
        ServiceCalls.PlayClick(World);
        tapToContinueButton.SetActive(false);
        StartRoutine(ShowButton());
        if (panelIndex < storyPanelsAnimator.Count) storyPanelsAnimator[panelIndex].SetBool(AnimateIn, false);
        panelIndex++;
        if (panelIndex < storyPanelsAnimator.Count) storyPanelsAnimator[panelIndex].SetBool(AnimateIn, true);
        else SceneObject.SetActive(false);
    }
}
