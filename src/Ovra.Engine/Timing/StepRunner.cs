using System.Collections;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Timing;

/// <summary>The step sequences of one scene, advanced once per frame in start order.</summary>
internal sealed class StepRunner
{
    private readonly List<StepSequence> _sequences = new();

    public int Count => _sequences.Count;

    public StepSequence Start(Component owner, IEnumerator routine)
    {
        var sequence = new StepSequence(owner, routine);
        _sequences.Add(sequence);

        // The first portion runs at once, like any call; later ones in the frame's step phase.
        sequence.Advance();
        return sequence;
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _sequences)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }
    }

    public void AdvanceAll()
    {
        var frame = Time.FrameCount;
        var count = _sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.IsFinished || s.LastAdvancedFrame == frame)
            {
                continue;
            }

            if (!s.Owner.IsActiveAndEnabled)
            {
                s.Stop();
                continue;
            }

            if (s.IsReady())
            {
                s.Advance();
            }
        }

        _sequences.RemoveAll(static s => s.IsFinished);
    }

    public void Clear()
    {
        foreach (var s in _sequences)
        {
            s.Stop();
        }

        _sequences.Clear();
    }
}
