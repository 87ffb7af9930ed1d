using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The hero's controls, the tags its objects carry and the sounds its spear plays.</summary>
public static class PlayerInput
{
    public static readonly string[] Sounds =
        ["no tolva", "player side change", "release kavel", "tolva gun", "trikavel", "tolva hammer"];

    public static void Register()
    {
        // A pad stretches with its first action button; the keyboard's space stands in for it.
        InputBindings.Bind("Stretch", Key.Space, PadControl.Action1);
        Tags.Register("Player", "Bullet", "Floor");
        Tags.Register(BulletCollision.ContactTags);
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, Sounds);
    }
}
