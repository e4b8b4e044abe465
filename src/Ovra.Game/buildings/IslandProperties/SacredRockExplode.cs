/*
 * Runs the burst on one timer: Tick moves the pieces, waits for KillDelay, then raises the
 * dissolve on the renderers found at creation and deactivates the object when it reaches 1. An
 * inactive object ignores Tick, so the effect stays finished until Restore rewinds the timer and
 * launches the pieces again.
 */
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.FX.Buildings;

/// <summary>The burst of a full sacred rock: its pieces fly and shrink, then the whole effect dissolves and switches itself off.</summary>
public sealed class SacredRockExplode : Component
{
    public const string DISSOLVE = "_Dissolve";
    public const string SACRED_ROCK_FILL = "_SacredRockFill";
    public const float FULL_FILL = 0.999f;

    private MeshRenderer[] _renderers = [];
    private SacredRockPieces[] _pieces = [];
    private float _timer;

    public float KillDelay { get; set; } = 3f;

    public float DissolveDuration { get; set; } = 1f;

    public IReadOnlyList<SacredRockPieces> Pieces => _pieces;

    protected override void OnCreated()
    {
        var pieces = new List<SacredRockPieces>();
        SceneObject.GetComponentsInChildren(pieces, true);
        _pieces = pieces.ToArray();
        var renderers = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(renderers, true);
        _renderers = renderers.ToArray();
        foreach (MeshRenderer renderer in _renderers)
        {
            renderer.GetInstanceMaterial().SetFloat(SACRED_ROCK_FILL, FULL_FILL);
        }
    }

    public void Tick()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (SacredRockPieces piece in _pieces)
        {
            piece.Tick();
        }

        _timer += Time.DeltaTime;
        if (_timer < KillDelay)
        {
            return;
        }

        // With the default delay of 3 and duration of 1, a timer of 3.25 gives a dissolve of 0.25.
        // A duration of zero or less skips the division and finishes at once.
        float dissolve = DissolveDuration > 0f ? Math.Clamp((_timer - KillDelay) / DissolveDuration, 0f, 1f) : 1f;
        SetDissolve(dissolve);
        if (dissolve >= 1f)
        {
            SceneObject.SetActive(false);
        }
    }

    public void Restore()
    {
        _timer = 0f;
        SetDissolve(0f);
        // The object is switched on before the pieces restore, because each of them applies its
        // new push straight away.
        SceneObject.SetActive(true);
        foreach (SacredRockPieces piece in _pieces)
        {
            piece.Restore();
        }
    }

    private void SetDissolve(float value)
    {
        foreach (MeshRenderer renderer in _renderers)
        {
            renderer.GetInstanceMaterial().SetFloat(DISSOLVE, value);
        }
    }
}
