/*
 * LevelAnalytics sends these names as lowercased text, so renaming one changes the events.
 */
namespace Brolly.Engine;

public enum LevelEventKind { Started, Completed, Failed }
