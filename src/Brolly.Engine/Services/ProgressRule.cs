namespace Brolly.Engine.Services;

/// <summary>Which way a progress value may move: a level reached or a total only up, a fewest-throws only down.</summary>
public enum ProgressRule { Highest, Lowest }
