/*
 * Says how an autoplayed level stands: Playing until won, lost or timed out.
 */
namespace Brolly.Game;

public enum AutoplayOutcome { Playing, Completed, Failed }
