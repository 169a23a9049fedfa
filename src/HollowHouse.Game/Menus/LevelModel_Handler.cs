using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Menus.Support;

namespace HollowHouse.Game.Menus;

/// <summary>
/// On the root of a level template: the objective, the optional cut-scene and what its end does, and the time
/// given to the level, which it hands to the countdown inside the template.
/// </summary>
public sealed class LevelModel_Handler : Component
{
    public string primaryObjective = "";
    public bool containsCutScene;
    public bool skipCutScene;
    public float cutSceneDuration;
    public CutSceneEndEvent onCutSceneEndEvent = new();
    public float timeAloted;
    public TimerScript? timerScript;

    protected override void OnFirstEnable()
    {
        if (timerScript == null)
        {
            Log.Error($"Level '{Object.Name}' has no countdown: it runs without a time limit.");
            return;
        }
        timerScript.time = timeAloted;
        timerScript.timerText = GameplayScript_Handler.gsh?.timerText;
    }

    /// <summary>The cut-scene routine, started by the flow controller after the loading screen.</summary>
    public IEnumerator<Wait> cutSceneCalled()
    {
        yield return Wait.Seconds(cutSceneDuration);
        if (skipCutScene) yield break;
        EndActions();
    }

    /// <summary>Ends the cut-scene at once (the skip button).</summary>
    public void skipCutSceneHandler()
    {
        skipCutScene = true;
        EndActions();
    }

    private void EndActions()
    {
        var gsh = GameplayScript_Handler.gsh;
        gsh?.showButtons();
        gsh?.ObjectiveDialoug();
        onCutSceneEndEvent.Invoke();
    }
}
