/*
 * Links objects into a tree and turns the local position, rotation and scale of each into a world
 * placement on demand. The local fields are the stored truth: the world setters convert through
 * the parent into local values, and a change only raises a flag. World getters go through Refresh,
 * which climbs to the root and then rebuilds stale caches from the top down, using version numbers
 * to pass a parent's change to its children. SetParent keeps both sides of a link in step, along
 * with the scene's root list when a host is running. Searches and sibling order follow the same
 * child lists.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, with the derived world
/// placement. World values are cached and recomputed when the object or an ancestor moves.
/// </summary>
public sealed class Transform : Component
{
    readonly List<Transform> children = new();
    Transform? parentTransform;
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    /// <summary>
    /// The three world fields are a cache, valid only straight after Refresh, so outside code
    /// reaches them through properties that call it first.
    /// </summary>
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScl = Vector3.One;

    // The world values are made again on a read when this transform has changed, or its parent's world
    // values have, since they were last made: moving a parent touches none of the transforms below it.
    bool localChanged = true;
    /// <summary>
    /// Goes up by one at each rebuild. A child stores the number it was built from in
    /// parentWorldVersion, so a mismatch tells it that the parent has moved since.
    /// </summary>
    int worldVersion;
    int parentWorldVersion;

    /// <summary>Its object's own active flag, kept with the transform so a parent switching on or off passes its inactive children by without reading their objects.</summary>
    internal bool selfActive = true;

    internal Transform()
    {
    }

    public Transform? parent
    {
        get => parentTransform;
        // Assigning keeps the world placement, so the local values change instead; call SetParent
        // with false to keep the local ones.
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null)
                t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in sibling order. Do not modify while iterating.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            // Setting what is already there (a still crowd turned to the same heading each step) leaves the world placements below alone.
            if (value == localPos)
                return;
            localPos = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            // Normalized before the comparison, so the same rotation given at another length still
            // counts as unchanged. A quaternion and its negation turn alike but compare as
            // different, which costs only a needless rebuild.
            var normalized = Quaternion.Normalize(value);
            if (normalized == localRot)
                return;
            localRot = normalized;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            if (value == localScl)
                return;
            localScl = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRot);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return worldMatrix.Translation;
        }

        // The parent's inverse matrix takes the world point into the parent's space; a root's
        // local space is world space, so the value goes in as it is.
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        // World rotation is parent * local, so the local part is the inverse of the parent's
        // rotation times the wanted one.
        set => localRotation = parentTransform == null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return worldScl;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, gives the identity, and
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        position = worldPosition;
        rotation = worldRotationValue;
    }

    public void SetLocalPositionAndRotation(Vector3 localPositionValue, Quaternion localRotationValue)
    {
        // Writes both fields directly so that one flag covers them; unlike the single setters, it
        // forces a rebuild even when the values are the same.
        localPos = localPositionValue;
        localRot = Quaternion.Normalize(localRotationValue);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the vector keeps its
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Moves by <paramref name="translation"/>, in world space by default.</summary>
    public void Translate(Vector3 translation, bool worldSpace = true) =>
        position += worldSpace ? translation : TransformDirection(translation);

    /// <summary>Rotates by Euler degrees about the local axes (or world axes when asked).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        // In a quaternion product the right-hand factor turns first: delta on the left turns about
        // world axes, delta on the right about the object's own axes.
        var delta = Rotation.Euler(eulerDegrees);
        if (worldSpace)
            rotation = delta * rotation;
        else
            localRotation = localRot * delta;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var delta = Rotation.AngleAxis(degrees, axis);
        if (worldSpace)
            rotation = delta * rotation;
        else
            localRotation = localRot * delta;
    }

    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null)
    {
        var dir = worldPoint - position;
        // The limit is on the squared length, so a point within about 1e-6 units gives no usable
        // direction and the rotation stays as it was.
        if (dir.LengthSquared() > 1e-12f)
            rotation = Rotation.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
            return;
        // Climbs from the new parent to its root before anything is changed, so a refused move
        // leaves the tree intact. A cycle would make the loops that climb to the root endless.
        for (var t = newParent; t != null; t = t.parentTransform)
        {
            if (t == this)
                throw new InvalidOperationException("A transform cannot be parented under itself or its children");
        }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // Read while the old parent is still linked, because these getters work through it.
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        // With no host running, only the links between transforms change.
        var world = EngineHost.Current?.World;
        if (parentTransform == null)
            world?.Scenes.RemoveRoot(gameObject);
        else
            parentTransform.children.Remove(this);

        parentTransform = newParent;
        if (newParent == null)
            world?.Scenes.AddRootToSceneOf(gameObject, null);
        else
            newParent.children.Add(this);

        if (worldPositionStays)
        {
            // Solves for local values that give the saved world ones under the new parent. A world
            // scale of 2 under a parent scale of 4 becomes 0.5.
            var parentRot = newParent?.rotation ?? Quaternion.Identity;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRot);
            localScl = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            localPos = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }

        // Needed even when the local values stay: a root checks only this flag, and a new parent's
        // version could happen to equal the number stored from the old one.
        MarkDirty();
        world?.Lifecycle.RefreshActive(gameObject);
    }

    /// <summary>
    /// Falls through in order: the place among the parent's children, then among the scene roots,
    /// then 0 when no host is running.
    /// </summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? EngineHost.Current?.World.Scenes.RootIndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null)
        {
            EngineHost.Current?.World.Scenes.SetRootIndex(gameObject, index);
            return;
        }

        var list = parentTransform.children;
        list.Remove(this);
        // The count is taken after the removal, so it is the append position. With three children,
        // int.MaxValue clamps to 2 and the item lands last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        // Each path part takes the first child of that name in sibling order and never backs up:
        // if two children are called "a", "a/b" looks only under the first.
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.gameObject.name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
                return null;
            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parentTransform)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    internal T? FindInChildren<T>(bool includeInactive)
        where T : class
    {
        // An inactive object ends the search for its whole branch. Otherwise the object itself is
        // tried before its children, depth first.
        if (!includeInactive && !gameObject.activeInHierarchy)
            return null;
        var own = gameObject.GetComponent<T>();
        if (own != null)
            return own;
        foreach (var c in children)
        {
            var found = c.FindInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }

        return null;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !gameObject.activeInHierarchy)
            return;
        // Appends to the caller's list without clearing it, taking every live match on the object,
        // parents before children.
        foreach (var c in gameObject.components)
        {
            if (c is T t && c.IsAlive)
                results.Add(t);
        }

        foreach (var child in children)
            child.CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Cuts only the link: the local values stay and now act as world values, and neither the
    /// scene's root list nor the active state is updated here.
    /// </summary>
    internal void DetachFromParentRaw()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
        MarkDirty();
    }

    void MarkDirty() => localChanged = true;

    void Refresh()
    {
        var p = parentTransform;
        if (p != null)
        {
            // The parent must be current before its version is compared, so even a read that finds
            // nothing stale climbs to the root.
            p.Refresh();
            if (!localChanged && parentWorldVersion == p.worldVersion)
                return;
            // Matrices here apply left to right, local first and then parent, while the quaternion
            // product below puts the parent on the left for the same order.
            worldMatrix = LocalMatrix() * p.worldMatrix;
            worldRotation = Quaternion.Normalize(p.worldRotation * localRot);
            worldScl = p.worldScl * localScl;
            parentWorldVersion = p.worldVersion;
        }
        else
        {
            if (!localChanged)
                return;
            worldMatrix = LocalMatrix();
            worldRotation = localRot;
            worldScl = localScl;
        }

        localChanged = false;
        // Raised only after a real rebuild, so children of an unmoved parent keep their caches.
        worldVersion++;
    }

    /// <summary>
    /// Scale, then rotation, then translation: with scale 2, no rotation and position (5,0,0), the
    /// point (1,0,0) goes to (7,0,0).
    /// </summary>
    Matrix4x4 LocalMatrix() => Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, which keeps infinity and NaN out of the
    /// local scale when a parent is flattened.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
