using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Flow;

namespace Brolly.Game.Tutorial;

/// <summary>A saved position in a sequence of tutorial step panels.</summary>
public sealed class TutorialManager : Behaviour
{
    public const string StepKey = SavedProgress.TutorialStep;

    public static TutorialManager? instance;

    internal SceneObject? tutorialSteps;
    readonly List<SceneObject> tutorialStepList = new();
    int totalTutorialStep;
    int currentTutorialStep;

    public IReadOnlyList<SceneObject> StepPanels => tutorialStepList;
    public int CurrentStep => currentTutorialStep;
    public int TotalSteps => totalTutorialStep;

    protected override void Awake()
    {
        Singleton.Claim(ref instance, this);
        currentTutorialStep = Settings.GetInt(StepKey);
        if (tutorialSteps != null) totalTutorialStep = tutorialSteps.Transform.ChildCount;
        if (tutorialSteps != null)
            for (int i = 0; i < tutorialSteps.Transform.ChildCount; i++) tutorialStepList.Add(tutorialSteps.Transform.GetChild(i).Object);
        // Play saves 0 up to the step count (all done); anything else was edited or damaged: mend it and say so.
        if (tutorialSteps != null && (currentTutorialStep < 0 || currentTutorialStep > totalTutorialStep))
        {
            int mended = currentTutorialStep < 0 ? 0 : totalTutorialStep;
            Log.Warn($"saved tutorial step {currentTutorialStep} is outside 0 to {totalTutorialStep}; {(mended == 0 ? "starting the tutorial from its first step" : "the tutorial counts as done")}");
            currentTutorialStep = mended;
            Settings.Mend(StepKey, mended);
        }
    }

    /// <summary>Shows the current step panel; past the last step nothing is shown. Earlier panels are left as they are.</summary>
    public void OpenTutorialAction()
    {
        if (currentTutorialStep < 0 || currentTutorialStep >= tutorialStepList.Count) return;
        var panel = tutorialStepList[currentTutorialStep];
        if (panel.Exists()) panel.SetActive(true);
    }

    /// <summary>Moves on to the next step and saves it. Shows and hides nothing.</summary>
    public void ComplateTutorialAction()
    {
        currentTutorialStep += 1;
        Settings.SetInt(StepKey, currentTutorialStep);
    }
}
