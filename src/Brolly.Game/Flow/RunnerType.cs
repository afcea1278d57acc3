/*
 * Selects the runner variant; Classic is zero, so an unassigned field means Classic.
 */
using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

public enum RunnerType { Classic = 0, SplineBased = 1 }
