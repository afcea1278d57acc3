using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Quits while the escape key is held.</summary>
public sealed class Exit : Behaviour
{
    protected override void Update()
    {
        if (Input.KeyHeld(Key.Escape)) Time.Quit();
    }
}
