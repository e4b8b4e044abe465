/*
 * Checks how a KEY=value version file becomes two texts: a short commit label and a longer
 * watermark. The theories pass file contents straight to the static formatting methods, while the
 * last test writes a real file and lets the components read it. The constructor creates the assets
 * folder before the host that is pointed at it, and Dispose goes the other way round.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.BuildInformation;

namespace Ovra.Game.Tests.Menus.BuildInformation;

public sealed class BuildInformationTests : IDisposable
{
    private const string SHA = "3f2a9c81d70b4e14aa00bb11cc22dd33ee44ff55";

    /// <summary>
    /// The process id keeps test runs in parallel processes out of each other's folder.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "ovra-version-" + System.Environment.ProcessId);
    private readonly HeadlessHost _host;

    public BuildInformationTests()
    {
        // Plain concatenation keeps _assets in front; Path.Combine would drop it if the constant
        // began with a separator.
        Directory.CreateDirectory(_assets + WatermarkUI.PathToDirectory);
        _host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = _assets });
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_assets, true);
    }

    /// <summary>
    /// Seven characters after SHA= give the fallback and exactly eight are enough. A carriage
    /// return at the line's end does not count as part of the hash.
    /// </summary>
    [Theory]
    [InlineData(null, BuildVersionNumber.FALLBACK_LABEL)]
    [InlineData("", BuildVersionNumber.FALLBACK_LABEL)]
    [InlineData("TIMESTAMP=2026-06-01T10:00:00Z\nSHA=" + SHA + "\n", "#3f2a9c81")]
    [InlineData("SHA=3f2a9c8\n", BuildVersionNumber.FALLBACK_LABEL)]
    [InlineData("SHA=3f2a9c81\r\nREF=main", "#3f2a9c81")]
    [InlineData("REF=main\n", BuildVersionNumber.FALLBACK_LABEL)]
    public void The_commit_label_takes_eight_characters_of_a_long_enough_sha_line(string? file, string label) =>
        Assert.Equal(label, BuildVersionNumber.LabelFor(file));

    /// <summary>
    /// Digits of the hash are coloured and letters stay plain, so ab12 gets two colour tags. Times
    /// are converted to UTC (12:30:05+02:00 becomes 10:30:05Z), and one that cannot be parsed is
    /// left out. TARGET shows only together with REF, and a SHA line without a value still leaves
    /// its separating space.
    /// </summary>
    [Theory]
    [InlineData("SHA=ab12\nPARAMS_NAME=Release", "ab<color=#abffe5>1</color><color=#abffe5>2</color> Release")]
    [InlineData("TIMESTAMP=2026-06-01T12:30:05+02:00\nPARAMS_NAME=Debug\nREF=uicore", "2026-06-01 10:30:05Z Debug\nuicore")]
    [InlineData("PARAMS_NAME=Release\nREF=feature\nTARGET=main", "Release\nfeature ==> main")]
    [InlineData("TIMESTAMP=yesterday\nPARAMS_NAME=Release\nTARGET=main", "Release")]
    [InlineData("SHA\nREF=x", " \nx")]
    public void The_watermark_joins_time_hash_parameters_and_branch(string file, string expected) =>
        Assert.Equal(expected, WatermarkUI.BuildText(file, out _));

    [Fact]
    public void The_label_is_filled_once_from_the_file_and_the_watermark_sets_the_short_hash()
    {
        var path = _assets + WatermarkUI.PathToVersionFile;
        File.WriteAllText(path, "SHA=" + SHA + "\nPARAMS_NAME=Release\n");
        var obj = new SceneObject("Version");
        // The object stays inactive while it is put together, so Text is assigned before the
        // components come alive.
        obj.SetActive(false);
        var version = obj.AddComponent<BuildVersionNumber>();
        version.Text = obj.AddComponent<Label>();
        var watermark = obj.AddComponent<WatermarkUI>();
        obj.SetActive(true);

        version.Load();
        Assert.Equal("#3f2a9c81", version.Text.Text);
        // This hash is long enough to give a label of its own, so an unchanged text proves that
        // the second Load did not replace the first result.
        File.WriteAllText(path, "SHA=0000000000000000\n");
        version.Load();
        Assert.Equal("#3f2a9c81", version.Text.Text);

        Assert.StartsWith("<color=#abffe5>3</color>f<color=#abffe5>2</color>a", WatermarkUI.GitHash, StringComparison.Ordinal);
        Assert.EndsWith(" Release", WatermarkUI.CurrentText, StringComparison.Ordinal);
        Assert.Same(watermark, WatermarkUI.Instance);

        // With the file gone, a component that has not loaded yet falls back instead of throwing.
        File.Delete(path);
        var other = new SceneObject("Other").AddComponent<BuildVersionNumber>();
        other.Text = other.SceneObject.AddComponent<Label>();
        other.Load();
        Assert.Equal(BuildVersionNumber.FALLBACK_LABEL, other.Text.Text);
    }
}
