/*
 * Holds one shared clip object per sound, and a list of them for code that must go through the
 * whole set.
 */
using Redline.Platform.Audio;

namespace Redline.Game;

/// <summary>Every sound of the game by name; the host makes or loads the samples under these names.</summary>
public static class GameSounds
{
    public static readonly AudioClip Music = new("music", 32f);
    public static readonly AudioClip Click = new("click", 0.08f);
    public static readonly AudioClip Engine = new("engine", 1f);
    public static readonly AudioClip Tyres = new("tyres", 1f);
    public static readonly AudioClip Thump = new("thump", 0.3f);
    public static readonly AudioClip Beep = new("beep", 0.25f);
    public static readonly AudioClip Go = new("go", 0.6f);
    public static readonly AudioClip Cheer = new("cheer", 2.5f);
    public static readonly AudioClip Unlock = new("unlock", 0.9f);
    public static readonly AudioClip Whoosh = new("whoosh", 0.5f);

    /// <summary>
    /// Must stay below the clips: static fields are initialised in textual order, so higher up it
    /// would collect nulls. A new clip has to be added here by hand.
    /// </summary>
    public static readonly AudioClip[] All = [Music, Click, Engine, Tyres, Thump, Beep, Go, Cheer, Unlock, Whoosh];
}
