/*
 * Member names, lower-cased by LevelAnalytics, become event names in the analytics file, so
 * renaming one changes the output.
 */
namespace Brolly.Engine.Services;

public enum LevelEventKind { Started, Completed, Failed }
