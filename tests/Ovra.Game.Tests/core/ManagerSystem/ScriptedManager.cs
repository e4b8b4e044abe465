/*
 * Test doubles for managers that RootManager runs. Each lifecycle call writes a line with the
 * concrete class name to one static journal, then hands over to a delegate the test can replace.
 * Steps and WaitThenFinish supply iterator bodies for those delegates and write to the journal as
 * they are advanced. The journal is shared by all managers and is not emptied here, so entries
 * stay until a test clears them.
 */
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Timing;

namespace Ovra.Game.Tests.Core.ManagerSystem;

/// <summary>A manager whose start, stop and update a test scripts; every call is written to the shared journal.</summary>
public abstract class ScriptedManager : IManager
{
    public static List<string> Journal { get; } = new();

    public Func<IEnumerator<string?>?> OnInitialize { get; set; } = () => null;

    public Func<IEnumerator<string?>?> OnDestroy { get; set; } = () => null;

    public Action OnUpdate { get; set; } = () => { };

    public string Name => GetType().Name;

    public IEnumerator<string?>? Initialize()
    {
        Journal.Add(Name + " initialize");
        return OnInitialize();
    }

    public IEnumerator<string?>? Destroy()
    {
        Journal.Add(Name + " destroy");
        return OnDestroy();
    }

    public void Update()
    {
        Journal.Add(Name + " update " + Time.FrameCount);
        OnUpdate();
    }

    /// <summary>Offers the texts one per frame, writing each advance to the journal, then finishes.</summary>
    public IEnumerator<string?> Steps(params string?[] texts)
    {
        foreach (string? text in texts)
        {
            // Runs when the enumerator is advanced, not when Steps is called, so the frame number
            // is that of the advance.
            Journal.Add(Name + " step " + Time.FrameCount);
            yield return text;
        }

        Journal.Add(Name + " done " + Time.FrameCount);
    }

    public IEnumerator<string?> WaitThenFinish<T>()
        where T : IManager
    {
        foreach (string text in RootManager.WaitFor<T>())
        {
            yield return text;
        }

        Journal.Add(Name + " continues " + Time.FrameCount);
        // The result is discarded, so only an exception from the lookup could show here.
        _ = RootManager.GetManager<T>();
    }
}

public class BaseManager : ScriptedManager;

public sealed class M1 : BaseManager;

public sealed class M2 : ScriptedManager;

public sealed class M3 : ScriptedManager;

public sealed class M4 : ScriptedManager;

public sealed class M5 : ScriptedManager;

public sealed class M6 : ScriptedManager;
