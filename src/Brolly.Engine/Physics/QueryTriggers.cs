namespace Brolly.Engine.Physics;

/// <summary>Whether a query counts trigger volumes: the world's default, always, or never.</summary>
public enum QueryTriggers { UseGlobal, Collide, Ignore }
