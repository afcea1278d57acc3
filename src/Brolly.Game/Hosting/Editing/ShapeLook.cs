namespace Brolly.Game.Hosting.Editing;

/// <summary>How a shape on the arena stands out: as usual, in the selection's colour because one of its handles is
/// selected, selected itself, or refused by the validator (which outweighs the selection).</summary>
public enum ShapeLook { Usual, Related, Selected, Refused }
