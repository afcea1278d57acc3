/*
 * Names two flow kinds with fixed values 0 and 1.
 */
using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

public enum FlowType { Type01 = 0, Type02 = 1 }
