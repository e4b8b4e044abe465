/*
 * Lets many emitters of the same clip share one audible source. Emitters register through Add and
 * leave through Remove, which keep the two dictionaries on the same set of clips. UpdateActive,
 * called each frame by AudioManager, takes the clips in turn and moves one shared source. The
 * state is static, so it lasts until the emitters remove themselves.
 */
using System.Numerics;
using Ovra.Engine.Audio;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;

namespace Ovra.Audio;

/// <summary>
/// Gathers the emitters by clip and gives each clip one shared 3D source, moved each turn to where that clip's
/// emitters are near the listener. One clip is handled per frame.
/// </summary>
public static class EnvironmentSourceManager
{
    /// <summary>
    /// World units from the listening point; emitters closer than this are averaged together.
    /// </summary>
    public const float MIN_DISTANCE_CHECK = 70f;

    private static readonly Dictionary<AudioClip, List<EnvironmentSource>> _environmentSources = [];
    private static readonly Dictionary<AudioClip, AudioSource> _audioSources = [];
    /// <summary>
    /// Kept between calls. If clips were removed and the index now lies past the end, the previous
    /// target is tried once more before the index returns to 0.
    /// </summary>
    private static KeyValuePair<AudioClip, AudioSource>? _target;
    private static int _targetIndex;

    public static int ClipCount => _audioSources.Count;

    /// <summary>The shared source of a clip, or none.</summary>
    public static AudioSource? GetSharedSource(AudioClip clip) => _audioSources.TryGetValue(clip, out var source) ? source : null;

    public static void Add(AudioSource audioSource, EnvironmentSource environmentSource)
    {
        var clip = audioSource.Clip;
        if (clip == null)
        {
            Log.Warning($"Environment source '{environmentSource.Name}' has no clip and is not heard.");
            return;
        }

        // The first emitter of a clip supplies the template for the shared source; settings of
        // later emitters are not copied.
        if (!_environmentSources.TryGetValue(clip, out var list))
        {
            list = [];
            _environmentSources.Add(clip, list);
            var shared = new SceneObject(audioSource.Name).AddComponent<AudioSource>();
            shared.CopySettingsFrom(audioSource);
            // The settings arrive after the component was added, so a source meant to play on
            // waking is started by hand if it is not yet playing.
            if (shared.PlayOnAwake && !shared.IsPlaying)
            {
                shared.Play();
            }

            _audioSources.Add(clip, shared);
        }

        list.Add(environmentSource);
    }

    public static void Remove(AudioSource audioSource, EnvironmentSource environmentSource)
    {
        // The clip is the key, so it must still be the one the source had when it was added.
        var clip = audioSource.Clip;
        if (clip == null || !_environmentSources.TryGetValue(clip, out var list))
        {
            return;
        }

        list.Remove(environmentSource);
        if (list.Count > 0)
        {
            return;
        }

        // The shared object may already be gone, for example when a scene is torn down, so it is
        // destroyed only while alive.
        if (_audioSources.TryGetValue(clip, out var shared) && shared.IsAlive && shared.SceneObject.IsAlive)
        {
            SceneObject.Destroy(shared.SceneObject);
        }

        _environmentSources.Remove(clip);
        _audioSources.Remove(clip);
    }

    public static void UpdateActive(Vector3 position)
    {
        var count = _audioSources.Count;
        if (count == 0)
        {
            return;
        }

        var index = 0;
        foreach (var entry in _audioSources)
        {
            if (index == _targetIndex)
            {
                _target = entry;
                break;
            }

            index++;
        }

        _targetIndex++;
        if (_targetIndex >= count)
        {
            _targetIndex = 0;
        }

        // A target kept from an earlier call may have been destroyed or lost its emitters since.
        if (_target is not { } target || Component.IsNullOrDestroyed(target.Value) || target.Value.IsDestroyPending
            || !_environmentSources.TryGetValue(target.Key, out var emitters))
        {
            return;
        }

        var closest = Vector3.Zero;
        var closestDistance = float.MaxValue;
        var sum = Vector3.Zero;
        var near = 0;
        foreach (var emitter in emitters)
        {
            var at = emitter.Transform.Position;
            var distance = Vector3.Distance(at, position);
            if (distance < closestDistance)
            {
                closestDistance = distance;
                closest = at;
            }

            if (distance < MIN_DISTANCE_CHECK)
            {
                sum += at;
                near++;
            }
        }

        if (emitters.Count == 0)
        {
            return;
        }

        // Emitters at distances 30 and 60 place the source at their midpoint, and one at 90 is
        // ignored. If only 90 and 120 exist, the source goes to the one at 90.
        target.Value.Transform.Position = near > 0 ? sum / near : closest;
    }
}
