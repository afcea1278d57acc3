/*
 * States how an autoplayed level stands.
 */
namespace Brolly.Game.Autoplay;

/// <summary>
/// Playing stays first because an unset Outcome is zero; Failed includes timeouts.
/// </summary>
public enum AutoplayOutcome { Playing, Completed, Failed }
