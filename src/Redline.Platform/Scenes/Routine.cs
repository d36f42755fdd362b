/*
 * Pairs one iterator with the behaviour that started it and the bookkeeping for its next step; it
 * holds no logic, so code elsewhere advances and finishes it.
 */
using System.Collections;

namespace Redline.Platform.Scenes;

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body, string name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string Name { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt { get; set; }
    internal bool WaitFrame { get; set; }
    internal long StartedFrame { get; set; }
    public bool Finished { get; internal set; }
}
