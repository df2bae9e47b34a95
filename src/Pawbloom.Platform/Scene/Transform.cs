/*
 * Places an object relative to its parent and works out world values on demand. Only the local
 * position, rotation and scale are stored; world getters walk up the parent links on each read, so
 * moving an ancestor shows in its descendants at once. World setters convert back through the
 * parent into the local fields. SetParent keeps the parent reference and the parent's child list
 * in step, while an object without a parent is listed by its scene instead.
 */
using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. Local +Z is forward, +X right, +Y up;
/// rotations compose like the engine the game was designed on (world = parent × local).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject gameObject) => this.gameObject = gameObject;

    public GameObject gameObject { get; }

    public string name => gameObject.name;

    public Transform? parent => _parent;

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// The live list, not a copy: reparenting or reordering a child inside a foreach over it makes
    /// the loop throw.
    /// </summary>
    public IReadOnlyList<Transform> children => _children;

    public int childCount => _children.Count;

    public Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Kept at unit length, because the matrix and direction maths expect a pure rotation; the
        // other rotation setters come through here too.
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    /// <summary>From this object's space into its parent's: scale, then rotation, then position.</summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the local matrix stands first and
    /// is applied first.
    /// </summary>
    public Matrix4x4 localToWorldMatrix => _parent == null ? localMatrix : localMatrix * _parent.localToWorldMatrix;

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        // With an unrotated parent at (10,0,0) and scale 2, setting (14,0,0) stores (2,0,0).
        set => _localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        // Undoes the parent's rotation on the left, so that parent.rotation * local gives the
        // value back.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>The product of the local scales from the root down to here (exact without skewing rotations).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        UI.LayoutVersion.Bump(gameObject.runtime);
        // Checked before any link changes: a cycle would leave root and the world getters climbing
        // without end. The walk starts at newParent itself, so an object cannot be its own parent
        // either.
        for (Transform? t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");

        // Read before relinking, since these getters go through the old parent.
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;

        Runtime runtime = gameObject.runtime;
        // Must come before SetSceneRecursive, while gameObject.scene is still the scene that lists
        // this root.
        if (_parent != null) _parent._children.Remove(this);
        else gameObject.scene.RemoveRoot(gameObject);

        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            gameObject.SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            gameObject.scene.AddRoot(gameObject);
        }

        // When false, the local values stay as they are and now count from the new parent, so the
        // object may move in the world.
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            Vector3 parentScale = newParent?.lossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 becomes a local 3. An axis where the
            // parent's scale is 0 keeps the world value, as Div does not divide by zero.
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
        runtime.components.RefreshActive(gameObject);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>The child at a path of names separated by "/", below this transform; none when any step is missing.</summary>
    public Transform? Find(string path)
    {
        gameObject.runtime.ProbeLookup("Transform.Find", path);
        return FindPath(path);
    }

    /// <summary>
    /// Empty steps are skipped, so "/a//b" equals "a/b" and "" gives this transform. Each step
    /// takes the first live match and does not go back to try a later sibling of the same name.
    /// </summary>
    internal Transform? FindPath(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (child.gameObject.name == part && !child.gameObject.isDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : gameObject.scene.RootIndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        UI.LayoutVersion.Bump(gameObject.runtime);
        if (_parent != null)
        {
            _parent._children.Remove(this);
            // The count is taken after the removal: of three children, index 5 clamps to 2, the
            // last place.
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        }
        else
        {
            gameObject.scene.MoveRoot(gameObject, index);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation
        // stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>
    /// Turns only: position and scale play no part, so the length is kept, unlike in
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    internal void DetachFromParentForDestroy()
    {
        // Only the parent's list forgets this child; _parent stays set, so world values still read
        // through it.
        _parent?._children.Remove(this);
        UI.LayoutVersion.Bump(gameObject.runtime);
    }
}
