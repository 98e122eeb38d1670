using System.Numerics;

namespace Impetra.Engine;

/// <summary>
/// Position, rotation (degrees about the z axis: the game is 2D) and scale of an object relative to its parent,
/// and the parent/children tree. Children keep their sibling order, which decides drawing and hit order in the UI.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    public Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root => _parent == null ? this : _parent.Root;

    /// <summary>Bumped whenever this transform or an ancestor changes, so caches (layouts) can tell.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Local-to-world matrix of the x/y plane.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                        * Matrix3x2.CreateRotation(_localRotation * MathEx.Deg2Rad)
                        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            return _parent == null ? local : local * _parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get
        {
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), _parent?.LocalToWorld ?? Matrix3x2.Identity);
            return new Vector3(p, _localPosition.Z + (_parent?.Position.Z ?? 0));
        }
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(_parent.LocalToWorld, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p, value.Z - _parent.Position.Z);
        }
    }

    public float Rotation
    {
        get => _localRotation + (_parent?.Rotation ?? 0);
        set => LocalRotation = value - (_parent?.Rotation ?? 0);
    }

    /// <summary>Product of the scales up the tree; exact unless a rotated parent scales unevenly.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => Position += delta;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Host.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null)
        {
            GameObject.Host.SetRootIndex(GameObject, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent!.Touch();
        _parent.OnChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves the given children to the end, in the given order, as a <see cref="SetAsLastSibling"/> each would, with
    /// one change notice for the whole move: reordering a long list one child at a time re-touches the subtree each time.
    /// Children left out keep their order before the moved ones; transforms that are not children are skipped.
    /// </summary>
    public void MoveChildrenToEnd(IEnumerable<Transform> order)
    {
        var moved = new List<Transform>();
        var seen = new HashSet<Transform>();
        foreach (var child in order)
            if (child._parent == this && seen.Add(child)) moved.Add(child);
        if (moved.Count == 0) return;
        _children.RemoveAll(seen.Contains);
        _children.AddRange(moved);
        Touch();
        OnChildrenChanged();
    }
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a name or a "a/b/c" path; inactive children count.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.GameObject.Name == part && !c.GameObject.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant with this name anywhere below, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name && !c.GameObject.IsDestroyed) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {GameObject.Name} under its own descendant {parent.GameObject.Name}.");
        var world = Position;
        var worldRot = Rotation;
        var wasActive = GameObject.ActiveInHierarchy;
        var old = _parent;
        if (_parent != null) _parent._children.Remove(this);
        else GameObject.Host.RemoveRoot(GameObject);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else GameObject.Host.AddRoot(GameObject);
        if (worldPositionStays)
        {
            Position = world;
            Rotation = worldRot;
        }
        Touch();
        old?.OnChildrenChanged();
        parent?.OnChildrenChanged();
        if (wasActive != GameObject.ActiveInHierarchy) GameObject.Host.RefreshActive(GameObject);
    }

    internal void DetachForDestroy()
    {
        var old = _parent;
        if (_parent != null) _parent._children.Remove(this);
        else GameObject.Host.RemoveRoot(GameObject);
        _parent = null;
        old?.OnChildrenChanged();
    }

    protected internal void Touch()
    {
        Version++;
        for (var i = 0; i < _children.Count; i++) _children[i].Touch();
        OnChanged();
    }

    /// <summary>Called after this transform or an ancestor moved.</summary>
    protected virtual void OnChanged()
    {
    }

    /// <summary>Called after a child was added, removed or reordered.</summary>
    internal virtual void OnChildrenChanged()
    {
    }

    /// <summary>Called when the object's active-in-hierarchy state flips.</summary>
    internal virtual void OnActiveInHierarchyChanged()
    {
    }
}
