/*
 * Stores a local pose and derives the world pose from it through the parent chain. Writes change
 * the local fields and call Invalidate, which marks this transform and its descendants stale;
 * world reads call Refresh, which brings the parents up to date first and then caches the result.
 * World setters convert their value into the parent's space before storing it. SetParent checks
 * the move, lets SetParentInternal relink the parent, child and scene root lists, and then updates
 * the active state.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;

namespace Tarnwick.Platform.Runtime;

/// <summary>
/// Position, rotation and scale of a game object, local to its parent. World values are
/// computed on demand and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// The list order is the sibling order. SetParentInternal changes it together with the child's
    /// parent field, and the two must agree.
    /// </summary>
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// True when the cached world values below are stale. A stale transform has only stale
    /// descendants, so a false flag here spares the look at the parents.
    /// </summary>
    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Set whenever this transform or an ancestor moves; engine systems clear it once they have synced.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Bumped whenever this transform or an ancestor moves, so several engine systems can each tell what changed since they last looked.</summary>
    internal uint PoseVersion { get; private set; }

    /// <summary>
    /// Components of this object to tell when this transform or an ancestor moves (engine systems
    /// that hold poses of things that rarely move: static colliders); 0 skips the look.
    /// </summary>
    internal int MoveListeners;

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A live view, not a copy: reparenting a child while looping over it changes the list under
    /// the loop.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get
        {
            ThrowIfDestroyed();
            return localPosition;
        }
        set
        {
            GuardFinite(value, nameof(LocalPosition));
            localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            ThrowIfDestroyed();
            return localRotation;
        }
        set
        {
            GuardFinite(value, nameof(LocalRotation));
            // Kept at unit length, because the matrix and the inverse rotations used here expect
            // that.
            localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get
        {
            ThrowIfDestroyed();
            return localScale;
        }
        set
        {
            GuardFinite(value, nameof(LocalScale));
            localScale = value;
            Invalidate();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set
        {
            GuardFinite(value, nameof(Position));
            // Stored relative to the parent. Under an unrotated parent at x = 10 with scale 2,
            // setting x = 14 stores (14 - 10) / 2 = 2, and reading gives 2 * 2 + 10 = 14.
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            GuardFinite(value, nameof(Rotation));
            value = Quaternion.Normalize(value);
            // Concatenate applies its first argument first, so this takes the world turn and then
            // undoes the parent's. With a parent yaw of 90 degrees, a world yaw of 120 is stored
            // as 30.
            localRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation)));
            Invalidate();
        }
    }

    /// <summary>
    /// The product of the scales up the chain, axis by axis: 2 under a parent of 3 reads 6. It has
    /// no setter; change LocalScale instead.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    /// <summary>World rotation as Euler angles in degrees (pitch, yaw, roll).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>The object's +Z in world space (north when unturned).</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The object's +X in world space (east when unturned).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>
    /// A scale of zero on an axis leaves the matrix without an inverse, and the identity is
    /// returned then.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// Undoes position, rotation and scale in that order, the reverse of how LocalMatrix applies
    /// them. An axis with no scale gives 0 instead of infinity, so the position setter does not
    /// store infinite values for it.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var rel = world - Position;
        var unrotated = Vector3.Transform(rel, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(unrotated.X, s.X), SafeDiv(unrotated.Y, s.Y), SafeDiv(unrotated.Z, s.Z));
    }

    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector from local to world space.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// Goes through the two world setters, so each checks its own argument and the subtree is
    /// invalidated twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both arguments are checked before either field is written, so a bad one leaves the pose
        // as it was. The subtree is invalidated once.
        GuardFinite(position, nameof(position));
        GuardFinite(rotation, nameof(rotation));
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    /// <summary>
    /// A relative step is turned by the rotation but not scaled: one unit forward moves one world
    /// unit even at scale 2.
    /// </summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(Rotations.Euler(eulerDegrees), LocalRotation);

    /// <summary>Turns the object so that its forward points at a world position.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 up)
    {
        var dir = worldPosition - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// A plain name matches direct children only; a path goes down one level per part. If the first
    /// child named A has no B, "A/B" goes on to the next child named A. Inactive objects are found
    /// too.
    /// </summary>
    public Transform? Find(string name)
    {
        var slash = name.IndexOf('/');
        var head = slash < 0 ? name : name[..slash];
        foreach (var c in children)
        {
            if (c.GameObject.Name != head) continue;
            if (slash < 0) return c;
            var found = c.Find(name[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Walks up from this transform itself, so it is true for the transform's own self; SetParent
    /// relies on that to refuse an object as its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public int GetSiblingIndex() => parent is null ? GameObject.Scene.IndexOfRoot(GameObject) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        // The index counts places after the removal, so the clamp uses the shortened list. In A,
        // B, C, moving A to 2 gives B, C, A, and int.MaxValue also means last.
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Reparents at once. With <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null)
        {
            newParent.ThrowIfDestroyed();
            // A loop in the chain would keep the walks up through the parents, such as Root and
            // Refresh, from ever ending.
            if (newParent.IsChildOf(this)) throw new InvalidOperationException($"Cannot parent '{Name}' to its own descendant '{newParent.Name}'.");
        }
        SetParentInternal(newParent, worldPositionStays);
        var go = GameObject;
        // The new parent can switch the object on or off: an active object placed under an
        // inactive parent becomes inactive in the hierarchy, though its own flag stays set.
        var parentActive = newParent is null || newParent.GameObject.activeInHierarchy;
        go.Runtime.Lifecycle.SetHierarchyActive(go, go.ActiveSelf && parentActive);
    }

    public void DetachChildren()
    {
        // Runs backwards because each SetParent call removes the child from this list. The
        // children keep their world poses and become roots in reverse order.
        for (var i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }

    /// <summary>
    /// Relinks without checking for loops and without touching the active state; SetParent does
    /// both around this call.
    /// </summary>
    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Read before the links change, since the world values come from the old parent chain.
        if (worldPositionStays)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }

        var go = GameObject;
        var oldScene = go.scene;
        // An object stands either in its parent's list or in its scene's root list, so it leaves
        // the one it was in before joining the other.
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(go);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            var newScene = newParent.GameObject.scene;
            if (!ReferenceEquals(newScene, oldScene)) SetSceneRecursive(newScene);
        }
        else
        {
            // A detached object stays in its scene. One without a scene goes where new objects go,
            // and that may create a Default scene.
            var target = oldScene ?? go.Runtime.Scenes.ActiveSceneForNewObjects;
            target.AddRoot(go);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                // With no parent, local and world values are the same.
                localPosition = wp;
                localRotation = wr;
                localScale = ws;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Concatenate(wr, Quaternion.Inverse(newParent.Rotation)));
                var ps = newParent.LossyScale;
                // Divides out the new parent's scale: a world scale of 6 under a parent of 3 is
                // stored as 2. An axis on which the parent has no scale gets 0.
                localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        Invalidate();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        GameObject.scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    /// <summary>Engine systems (physics) write world poses through this without re-deriving them from the parent chain twice.</summary>
    internal void SetWorldPoseSilently(Vector3 position, Quaternion rotation)
    {
        // The values are neither checked nor, for a root, normalised, so the caller must pass a
        // finite position and a unit rotation.
        if (parent is null)
        {
            localPosition = position;
            localRotation = rotation;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Rotation)));
        }
        Invalidate();
        // Clears the flag that Invalidate has just set, on this transform only: descendants still
        // read as changed, PoseVersion has still gone up and move listeners have been told.
        HasChanged = false;
    }

    // Every write ends here and every world read starts in Refresh: a destroyed object's pose is
    // gone, and code that still moves or reads it has a stale reference.
    private void Invalidate()
    {
        ThrowIfDestroyed();
        // The walk does not stop at transforms that are already stale, because HasChanged and
        // PoseVersion must record each move, not just the first since the last read.
        worldDirty = true;
        HasChanged = true;
        PoseVersion++;
        // Called after the flag is set, so a component that reads this world pose in its callback
        // gets the new one.
        if (MoveListeners > 0) TellMoved();
        for (var i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    /// <summary>
    /// MoveListeners only decides whether to come here; the call then goes to all components of the
    /// object, not just the listening ones.
    /// </summary>
    private void TellMoved()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++) components[i].OnTransformMoved();
    }

    private void Refresh()
    {
        ThrowIfDestroyed();
        if (!worldDirty) return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
            localToWorld = LocalMatrix();
        }
        else
        {
            // Brings the chain up to date from the top down, so the parent's cached fields can be
            // read directly below.
            parent.Refresh();
            // System.Numerics multiplies row vectors from the left, so the local matrix comes
            // first and the parent's second.
            localToWorld = LocalMatrix() * parent.localToWorld;
            worldPosition = localToWorld.Translation;
            worldRotation = Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.worldRotation));
            lossyScale = localScale * parent.lossyScale;
        }
        worldDirty = false;
    }

    /// <summary>
    /// Scales, then rotates, then moves. With scale 2, no rotation and position x = 10, a point at
    /// x = 1 lands at 12.
    /// </summary>
    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>
    /// Treats a divisor within 1e-12 of zero as zero and returns 0 for it: 6 by 3 gives 2, 6 by 0
    /// gives 0.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>
    /// Stops NaN and infinity at the setter, because once stored they would spread to the world
    /// values of all descendants.
    /// </summary>
    private static void GuardFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} must be finite, got {v}.", what);
    }

    private static void GuardFinite(Quaternion q, string what)
    {
        // The length test also refuses default(Quaternion), whose four zeros have no direction to
        // normalise; Quaternion.Identity is the value for no turn.
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
            throw new ArgumentException($"{what} must be a finite, non-zero rotation, got {q}.", what);
    }
}
