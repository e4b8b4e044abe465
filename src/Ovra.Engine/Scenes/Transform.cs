/*
 * Keeps the local pose as the stored truth and derives world values from it on demand. Setters end
 * in MarkDirty, which flags this node and everything below it, and the world getters call
 * UpdateWorld, which recomputes through the parent chain only when flagged. World setters convert
 * into the parent's space and go through the local setters. SetParent also keeps the child lists,
 * the scene's root list and the scene of the subtree in step.
 */
using System.Numerics;

namespace Ovra.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered children.
/// World values are cached and recomputed after any change up the chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Starts true so the first read computes the cached values below, which must not be read
    /// without calling UpdateWorld first.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Increases whenever this object's world transform changes (directly or through a parent).</summary>
    public int Version { get; private set; }

    /// <summary>Registered components on this object that keep something of its world transform (culled renderers, colliders in a world).</summary>
    internal int Watchers { get; set; }

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized on every write, so rounding from repeated multiplication, as in Rotate,
            // does not build up into a scaled or skewed matrix.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }

        // A world position becomes local through the parent's inverse matrix, which accounts for
        // its scale too. Under an unrotated parent at (10, 0, 0) with scale 2, world x = 14 is
        // stored as 2.
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }

        // Takes the parent's turn out from the left, the reverse of the product in UpdateWorld. A
        // parent turned 90 degrees about an axis and a world turn of 120 about the same axis leave
        // a local turn of 30.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the scales up the chain (ignores the skew of rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Rotations.Forward, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);

    /// <summary>
    /// Searches the list on each call, so the cost grows with the number of siblings. A root uses
    /// the scene's root order, and a detached root gives 0.
    /// </summary>
    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection applies rotation
    /// only. With a scale of 2 and no rotation, (1, 0, 0) becomes (2, 0, 0) here and stays (1, 0,
    /// 0) there.
    /// </summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Rotations.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        // A target closer than about 0.000001 units gives no usable direction, so the rotation is
        // left as it was.
        if (forward.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(forward, worldUp);
        }
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Multiplying on the right turns about the object's own axes; RotateAround multiplies on the
    /// left to turn about a world axis.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.Euler(eulerDegrees);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // Rotates the offset from the point, then adds the point back. An object at (3, 0, 0)
        // turned 180 degrees about the vertical axis through (1, 0, 0) ends at (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // Climbs from the new parent to its root. Meeting this transform, including as the parent
        // itself, would make a loop in which the upward walks never end.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
            }
        }

        // World values are read while the old parent is still linked; after the relink they would
        // be computed from the new one.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (_parent != null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            // Must run before MoveToScene changes the object's scene, so that the root leaves the
            // list it is actually in.
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            // Unparenting keeps the object in its current scene, where it becomes the last root.
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            // Writes the fields directly, so the single MarkDirty below covers position, rotation
            // and scale instead of walking the subtree three times.
            _localPosition = parent == null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            _localRotation = parent == null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides per axis: a world scale of 6 under a parent scale of 2 gives 3. An axis on
            // which the parent's scale is 0 gets 0.
            _localScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
        }

        MarkDirty();
        // The new ancestors may be active where the old ones were not, or the reverse.
        SceneObject.RefreshActivityRecursive();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            // The clamp uses the count after removal. Of three siblings two remain, so any index
            // above 2 means last, which is how SetAsLastSibling can pass int.MaxValue.
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        }
        else
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Starts at this transform, so it also returns true when asked about itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Looks at direct children only and returns the first with exactly this name, unlike
    /// FindInHierarchy, which descends.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == childName)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Unlinks only: no dirty marking and no activity refresh, since the object is already dead
    /// when SceneObject.DestroyNow calls this.
    /// </summary>
    internal void DetachFromParentOnDestroy()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
    }

    private void MoveToScene(Scene? scene)
    {
        // A subtree is expected to share one scene, so a match here ends the walk without checking
        // the children.
        if (SceneObject.Scene == scene)
        {
            return;
        }

        SceneObject.Scene = scene;
        foreach (var c in SceneObject.Components)
        {
            scene?.RegisterComponent(c);
        }

        foreach (var child in _children)
        {
            child.MoveToScene(scene);
        }
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;

    private void MarkDirty()
    {
        _worldDirty = true;
        // Counts up on every change even if the node was already dirty, so a holder can compare a
        // remembered value to learn that the pose may have moved.
        Version++;
        // Skips the walk over the components when none of them tracks the world transform.
        if (Watchers > 0)
        {
            SceneObject.NotifyTransformChanged();
        }

        // Always goes down, because a child's world values, version and watchers depend on this
        // node.
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        // Vectors multiply from the left here, so scale applies first, then rotation, then
        // translation, and the parent's matrix comes last.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading the parent's properties refreshes it first, so one read brings the dirty
            // ancestors up to date from the root down.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }

        _worldDirty = false;
    }
}
