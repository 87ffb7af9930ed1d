using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 6.3, the final level: four stages on the god's planet, then the final boss's three stages,
/// the head on 5, the body on 6 and the god figure on 7. The boss's root stands in the scene from the
/// level's start; its head waits switched off until its phase.
/// </summary>
public static class Level_6_3
{
    public static void Build(LevelLayout layout)
    {
        TolvaBossTemplate.Build(layout);
    }
}
