/*
 * Keeps the local pose of a node, its place in the tree and a lazily computed world pose. Setters
 * change local values and call Invalidate, which marks the branch below; world getters call
 * Refresh, which recomputes through the parents when marked. World setters convert into the
 * parent's space and end in the local setters. SetParent relinks the tree, keeps the engine's list
 * of roots in step and reports the change of active state.
 */
using System.Numerics;

namespace Kayma.Platform.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed only after something above or at this node moved.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = [];

    /// <summary>
    /// Invariant: below a dirty node every node is dirty too. Refresh upholds it by cleaning the
    /// parents first, and Invalidate relies on it to stop early.
    /// </summary>
    bool dirty = true;
    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => parent is null ? this : parent.Root;

    /// <summary>Bumped on every change; renderers and interpolators use it to skip unchanged work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Invalidate(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Invalidate(); } }
    public Vector3 LocalEulerAngles { get => Euler.FromQuaternion(localRotation); set => LocalRotation = Euler.ToQuaternion(value); }

    public Matrix4x4 LocalToWorld { get { Refresh(); return world; } }
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Position
    {
        get { Refresh(); return world.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent times local, so the parent's part is taken off from the left.
        // With the parent turned 90 degrees about Y and 120 wanted in the world, the local
        // rotation becomes 30.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Euler.FromQuaternion(Rotation); set => Rotation = Euler.ToQuaternion(value); }

    /// <summary>Scale as seen from the world, ignoring shear.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = LookRotation(value, Vector3.UnitY); }
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);
    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));
    /// <summary>Rotates and scales a vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// The step is in world units even when given along local axes, since it is rotated but not
    /// scaled. Under an unrotated parent of scale 2, a step of 1 changes LocalPosition by 0.5.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, about the local axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        // A quaternion product applies its right factor first: q on the left turns about the
        // world's axes, q on the right about the node's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Orbits around a world point and axis by degrees.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // Turns the offset from the point and adds it back: 90 degrees about Y around (5,0,0)
        // takes (6,0,0) to (5,0,-1). The next line turns the node by the same amount, so it keeps
        // its facing relative to the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation is
        // left alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>The rotation whose +Z points along forward and whose +Y leans toward up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // With forward and up both (0,1,0) the cross product vanishes. Z is then used in place of
        // up and right becomes (-1,0,0); X takes over when forward lies near Z, so the second
        // product cannot vanish as well.
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: any right vector perpendicular to it will do.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are the images of the X, Y and Z
        // axes.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Finds a direct child by name, or a descendant by a path such as "a/b".</summary>
    public Transform? Find(string path)
    {
        var node = this;
        // Each part must equal the name of a direct child. The first child of that name is taken
        // with no going back, so with two children "a", the path "a/b" searches only the first.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in node.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? SceneObject.Engine.RootIndex(SceneObject);

    /// <summary>
    /// A node counts as a child of itself, which is how SetParent also refuses to put a node under
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents; by default the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing: sibling order and Version stay, and the
        // engine is not told.
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {newParent.Name}");
        // World values are read while the old link still stands, because their getters go through
        // the parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        if (parent is not null) parent.children.Remove(this);
        else SceneObject.Engine.RemoveRoot(SceneObject);
        parent = newParent;
        if (parent is not null) parent.children.Add(this);
        else SceneObject.Engine.AddRoot(SceneObject);
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Written to the field directly; the Position setter below invalidates. World scale 4
            // under a parent of scale 2 gives a local 2.
            localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            Position = pos;
            Rotation = rot;
        }
        // Needed when local values are kept: they did not change, but the world pose they lead to
        // did.
        Invalidate();
        SceneObject.Engine.ActiveChanged(SceneObject, wasActive);
    }

    /// <summary>
    /// An axis on which the parent's scale is 0 cannot be divided out, so the world value is kept
    /// as it is.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    void Invalidate()
    {
        // Counted before the early return, so each change of this node shows. A descendant's
        // version moves only if this node was clean: two moves without a world read between them
        // add 2 here and 1 below.
        Version++;
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.Invalidate();
    }

    void Refresh()
    {
        if (!dirty) return;
        // With row vectors the leftmost factor acts first: scale, then rotate, then move.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            world = local * parent.LocalToWorld;
            // Built from the quaternions, not taken from the matrix, where scale would distort it.
            // Normalizing keeps rounding errors from growing down a deep tree.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }

    /// <summary>
    /// Only cuts the link: unlike SetParent it neither adds the node to the engine's roots nor
    /// reports a change of active state.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }
}
