/*
 * Exposes tutorial panels and step counts through read-only properties; the methods are empty, so
 * the list stays empty and both counts stay zero.
 */
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>A saved position in a sequence of tutorial step panels.</summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>
    /// Awake does not claim this, so it is null until other code assigns it.
    /// </summary>
    public static TutorialManager? instance;

    public SceneObject? tutorialSteps;
    readonly List<SceneObject> tutorialStepList = new();
    int totalTutorialStep;
    int currentTutorialStep;

    public IReadOnlyList<SceneObject> StepPanels => tutorialStepList;
    public int CurrentStep => currentTutorialStep;
    public int TotalSteps => totalTutorialStep;

    protected override void Awake() { }
    public void OpenTutorialAction() { }
    public void ComplateTutorialAction() { }
}
