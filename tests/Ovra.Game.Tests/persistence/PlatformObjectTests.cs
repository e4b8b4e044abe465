/*
 * Checks that platform and developer markers decide whether an object is active once it is
 * instantiated: each test puts a marker on a detached object, makes a Template of it and reads
 * ActiveSelf on the copy.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using PlatformToolkit;

namespace Ovra.Game.Tests.Persistence;

public sealed class PlatformObjectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An object with neither flag set is switched off too, so being active needs Pc itself and not
    /// merely the absence of AllConsoles.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void Only_objects_authored_for_the_pc_stay_active(bool pc, bool allConsoles, bool active)
    {
        var authored = SceneObject.CreateDetached("Authored");
        var marker = authored.AddComponent<PlatformSpecificObject>();
        marker.Pc = pc;
        marker.AllConsoles = allConsoles;

        var copy = new Template(authored).Instantiate();
        Assert.Equal(active, copy.ActiveSelf);
    }

    [Fact]
    public void Developer_only_objects_are_switched_off()
    {
        var authored = SceneObject.CreateDetached("Debug panel");
        authored.AddComponent<DeveloperOnlyObject>();
        Assert.False(new Template(authored).Instantiate().ActiveSelf);
    }
}
