using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Physics;

/// <summary>
/// A body moved only by its transform (no gravity, no response) whose colliders report touches with other
/// colliders. Touches are found at each sync of the world: a pair enters once when it starts touching and exits
/// once when it stops, or when either collider is disabled, switched off with its object, or destroyed. The body's
/// colliders are those on its object and its children, except those under another body. Events go to every enabled
/// <see cref="ICollisionHandler"/> on the collider's object and its parents up to the body's object.
/// </summary>
public sealed class KinematicBody : Component
{
    private HashSet<ContactPair> _previous = new();
    private HashSet<ContactPair> _current = new();
    private readonly List<Collider> _colliders = new();
    private readonly HashSet<Collider> _own = new();
    private PhysicsWorld? _world;

    /// <summary>Number of touching pairs as of the last sync.</summary>
    public int ContactCount => _previous.Count;

    protected override void OnEnabled()
    {
        _world = SceneObject.Scene?.Physics;
        _world?.AddBody(this);
    }

    protected override void OnDisabled()
    {
        _world?.RemoveBody(this);
        _world = null;
    }

    protected internal override void OnCloned(Component source)
    {
        _previous = new HashSet<ContactPair>();
        _current = new HashSet<ContactPair>();
    }

    internal void EvaluateContacts(PhysicsWorld world, ScratchList<ContactEvent> events)
    {
        SceneObject.GetComponentsInChildren(_colliders);
        _own.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.InQueries && c.World == world && c.Proxy >= 0 && c.SceneObject.GetComponentInParent<KinematicBody>() == this)
            {
                _own.Add(c);
            }
        }

        _current.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var own = _colliders[i];
            if (!_own.Contains(own))
            {
                continue;
            }

            var candidates = world.BoxCandidates(own.SyncedBounds);
            for (int k = 0; k < candidates.Count; k++)
            {
                var other = world.ColliderAt(candidates[k]);
                if (other == null || !other.InQueries || other.Proxy < 0 || _own.Contains(other) || !own.SyncedBounds.Overlaps(other.SyncedBounds) || !own.Touches(other))
                {
                    continue;
                }

                var pair = new ContactPair(own, other);
                if (_current.Add(pair) && !_previous.Contains(pair))
                {
                    events.Add(new ContactEvent(this, pair, true));
                }
            }
        }

        foreach (var pair in _previous)
        {
            if (!_current.Contains(pair))
            {
                events.Add(new ContactEvent(this, pair, false));
            }
        }

        (_previous, _current) = (_current, _previous);
    }

    internal void EndAllContacts(ScratchList<ContactEvent> events)
    {
        foreach (var pair in _previous)
        {
            events.Add(new ContactEvent(this, pair, false));
        }

        _previous.Clear();
    }

    internal void Dispatch(in ContactEvent e)
    {
        var collision = new Collision(e.Pair.Own, e.Pair.Other);
        for (var t = e.Pair.Own.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ICollisionHandler handler && components[i].IsActiveAndEnabled)
                {
                    Notify(handler, collision, e.Enter);
                }
            }

            if (t == Transform)
            {
                break;
            }
        }
    }

    private static void Notify(ICollisionHandler handler, in Collision collision, bool enter)
    {
        // A throwing handler is logged like any other callback; the other handlers still hear of the touch.
        try
        {
            if (enter)
            {
                handler.OnCollisionEnter(collision);
            }
            else
            {
                handler.OnCollisionExit(collision);
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{handler.GetType().Name}.{(enter ? "OnCollisionEnter" : "OnCollisionExit")}");
        }
    }
}
