namespace Brolly.Game.Sound;

/// <summary>The moments the game wants heard; the desktop's sound bank gives each its sound.</summary>
public enum SoundCue { Aim, Paint, Throw, Hit, Break, Coin, Land, Win, Lose, PaintLow }
