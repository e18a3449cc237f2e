using System.Numerics;

namespace Ludo.Platform.Scenes;

/// <summary>
/// An object of the 2D scene: a name, a tag, an own active flag, a parent, ordered children, a
/// transform and ordered components.
/// Things to know:
/// <list type="bullet">
/// <item>The transform is 2D with a depth: positions are (x, y, z) with y up; the rotation is in
/// degrees about the axis facing the viewer, positive counter-clockwise; z only carries through
/// (it does not decide what is drawn on top: draw orders do).</item>
/// <item>An object is active in the hierarchy when it and all its ancestors are active. Inactive
/// objects get no start, every-frame or tap hooks and draw nothing; their routines still run.</item>
/// <item>Objects are created and destroyed through their <see cref="Scene"/>; a destroy takes effect at
/// the end of the frame (step 7), never in the middle of one.</item>
/// </list>
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;
    private bool activeSelf = true;

    // Transforms are read far more often than they change (drawing, taps, a token stepping onto a
    // square's place): see TransformCache. Made on the first read, as many objects (hidden panels)
    // are never placed at all.
    private TransformCache? transforms;

    // The tree version at which this part of the tree was last found with every component started,
    // and the scene's start version at which it was last found with unstarted ones only under hidden
    // objects: that stays so until something under it that has not started is shown, which moves the
    // start version on.
    private int allStartedAt = -1;
    private long onlyUnderHiddenAt = -1;

    /// <summary>The number of the last working out of the interface's shown elements that read this object's own active flag.</summary>
    internal long LookedAtBy { get; set; }

    internal SceneObject(Scene scene, string name, string tag, long sequence)
    {
        Scene = scene;
        Name = name;
        Tag = tag;
        Sequence = sequence;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; }

    /// <summary>Creation order in the scene; later objects have larger numbers.</summary>
    public long Sequence { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o.activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    /// <summary>
    /// Where this object's part of the tree ends in the scene order of components: the order of the
    /// first component after its own and its descendants', as last worked out.
    /// </summary>
    internal int EndInSceneOrder { get; set; }

    /// <summary>Where this object's part of the tree begins in the scene order of components (its first component's order, or the next one's), as last worked out.</summary>
    internal int StartInSceneOrder { get; set; }

    /// <summary>The topmost object, from this one up, whose own active flag is off; null when it is shown in the hierarchy.</summary>
    internal SceneObject? TopmostHidden()
    {
        SceneObject? hidden = null;
        for (var o = this; o is not null; o = o.Parent)
        {
            if (!o.activeSelf)
            {
                hidden = o;
            }
        }

        return hidden;
    }

    public void SetActive(bool active)
    {
        if (activeSelf != active)
        {
            activeSelf = active;
            Scene.ActivityChanged(this, mayStartSomething: active && HasUnstartedComponent());
            ActiveSelfChanged?.Invoke();
        }
    }

    /// <summary>
    /// Raised when the object's own active flag changes (not when an ancestor's does), inside the
    /// <see cref="SetActive"/> that changed it: a component that shows something only by this flag
    /// sleeps and is woken here instead of looking every frame.
    /// </summary>
    public event Action? ActiveSelfChanged;

    // Objects are shown and hidden many times a match; only the first showing of a part of the tree
    // can start anything, and this answers that by looking at the part shown alone. What waits under
    // a child that is hidden itself cannot start with this showing, only with that child's own (a
    // turn's home base is shown every turn, with its hint button hidden in it until a person plays
    // there), so it does not count.
    private bool HasUnstartedComponent() => UnstartedInPart() == UnstartedPlace.Shown;

    private UnstartedPlace UnstartedInPart()
    {
        // Components only ever move on from unstarted, and new ones come only with a change of the
        // tree: a part found all started stays so until the tree changes.
        if (allStartedAt == Scene.TreeVersion)
        {
            return UnstartedPlace.None;
        }

        if (onlyUnderHiddenAt == Scene.Starts.Version)
        {
            return UnstartedPlace.UnderHidden;
        }

        foreach (var c in components)
        {
            if (c.State is ComponentState.Constructed or ComponentState.Created)
            {
                return UnstartedPlace.Shown;
            }
        }

        var found = UnstartedPlace.None;
        foreach (var child in children)
        {
            var below = child.UnstartedInPart();
            if (below == UnstartedPlace.Shown && child.activeSelf)
            {
                return UnstartedPlace.Shown;
            }

            if (below != UnstartedPlace.None)
            {
                found = UnstartedPlace.UnderHidden;
            }
        }

        if (found == UnstartedPlace.None)
        {
            allStartedAt = Scene.TreeVersion;
        }
        else
        {
            onlyUnderHiddenAt = Scene.Starts.Version;
        }

        return found;
    }

    // A value set again as it stands changes nothing: the kept transforms of the object and of
    // everything under it stay good (squares lay their tokens out again and again in the same places).
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (!SameBits(localPosition, value))
            {
                localPosition = value;
                LocalTransformChanged();
            }
        }
    }

    /// <summary>Degrees about the axis facing the viewer, positive counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (BitConverter.SingleToInt32Bits(localRotation) != BitConverter.SingleToInt32Bits(value))
            {
                localRotation = value;
                LocalTransformChanged();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!SameBits(localScale, value))
            {
                localScale = value;
                LocalTransformChanged();
            }
        }
    }

    // Bit for bit, so that a 0 set over a -0 (or one NaN over another) is still taken as a change.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void LocalTransformChanged()
    {
        if (transforms is { } kept)
        {
            kept.LocalStale = true;
        }

        WorldTransformChanged();
    }

    private void WorldTransformChanged()
    {
        // Without a kept world matrix (none made yet, or already stale) none below it is kept either.
        if (transforms is not { WorldStale: false } kept)
        {
            return;
        }

        kept.WorldStale = true;
        kept.InverseStale = true;
        foreach (var child in children)
        {
            child.WorldTransformChanged();
        }
    }

    /// <summary>The world transform of the plane (x, y): local scale, then rotation, then position, then the parent's.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var kept = transforms ??= new TransformCache();
            if (!kept.WorldStale)
            {
                return kept.World;
            }

            if (kept.LocalStale)
            {
                kept.Local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
                kept.LocalStale = false;
            }

            if (Parent is null)
            {
                kept.World = kept.Local;
                kept.WorldZ = localPosition.Z + 0f;
            }
            else
            {
                kept.World = kept.Local * Parent.WorldMatrix;
                kept.WorldZ = localPosition.Z + Parent.transforms!.WorldZ;
            }

            kept.WorldStale = false;
            return kept.World;
        }
    }

    /// <summary>The position in the world. Setting it moves the object so that it lands there, whatever its parents.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return new Vector3(localPosition.X, localPosition.Y, localPosition.Z + 0f);
            }

            var xy = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), Parent.WorldMatrix);
            return new Vector3(xy, localPosition.Z + Parent.transforms!.WorldZ);
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            var xy = Parent.TryInvertWorld(out var inverse) ? Vector2.Transform(new Vector2(value.X, value.Y), inverse) : new Vector2(value.X, value.Y);
            LocalPosition = new Vector3(xy, value.Z - Parent.transforms!.WorldZ);
        }
    }

    /// <summary>The rotation in the world, in degrees: the sum of this object's and its ancestors' rotations.</summary>
    public float Rotation => localRotation + (Parent?.Rotation ?? 0);

    /// <summary>The scale in the world (the product of the local scales up the hierarchy).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    /// <summary>
    /// Moves the object under another parent (null: to the scene's top level), at the end of the
    /// parent's children. With <paramref name="keepWorldPlace"/> it stays where it is in the world
    /// (position, rotation and scale); otherwise its local values are kept.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlace = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        Scene.Reparent(this, Parent, parent);
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Scene.EveryFrame.Moved();
        WorldTransformChanged();
        if (keepWorldPlace)
        {
            var parentRotation = parent?.Rotation ?? 0;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalRotation = worldRotation - parentRotation;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            Position = worldPosition;
        }
    }

    private static float Divide(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Adds a component; see <see cref="Component"/> for when its creation hook runs.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made elsewhere (for components whose constructor takes arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.State != ComponentState.Constructed)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already on an object");
        }

        component.Attach(this);
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    /// <summary>The first component of the type on this object.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of the type on this object or, depth first, on its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            if (!includeInactive && !child.activeSelf)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        Collect(this, found, includeInactive);
        return found;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.activeSelf)
            {
                return;
            }

            foreach (var c in o.components)
            {
                if (c is T t)
                {
                    into.Add(t);
                }
            }

            foreach (var child in o.children)
            {
                Collect(child, into, inactive);
            }
        }
    }

    /// <summary>The first component of the type on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The inverse of <see cref="WorldMatrix"/>; false while the transform is degenerate.</summary>
    private bool TryInvertWorld(out Matrix3x2 inverse)
    {
        var world = WorldMatrix;
        var kept = transforms!;
        if (kept.InverseStale)
        {
            kept.Invertible = Matrix3x2.Invert(world, out kept.Inverse);
            kept.InverseStale = false;
        }

        inverse = kept.Inverse;
        return kept.Invertible;
    }

    /// <summary>
    /// An object's kept transforms: the local matrix until a local value changes; the world matrix
    /// and its inverse (for hit tests and for placing children) until this object's or an
    /// ancestor's transform or parent changes. A stale object's descendants are all stale too (a
    /// world matrix is only ever made from a fresh parent's).
    /// </summary>
    private sealed class TransformCache
    {
        public Matrix3x2 Local;
        public Matrix3x2 World;
        public Matrix3x2 Inverse;
        public bool LocalStale = true;
        public bool WorldStale = true;
        public bool InverseStale = true;
        public bool Invertible;

        /// <summary>The world depth, z: kept with the world matrix, as z carries through every parent.</summary>
        public float WorldZ;
    }

    /// <summary>Whether a world point lies in the box of <paramref name="size"/> local units centred on the object (false while its transform is degenerate).</summary>
    public bool BoxContains(Vector2 worldPoint, Vector2 size)
    {
        if (!TryInvertWorld(out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(worldPoint, inverse);
        return MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2;
    }

    /// <summary>The direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        WorldTransformChanged();
    }

    public override string ToString() => $"'{Name}' ({Tag})";
}

/// <summary>Where a part of the tree still has components that have not started, as its showing sees it.</summary>
internal enum UnstartedPlace
{
    /// <summary>Every component of the part has started.</summary>
    None,

    /// <summary>Only under objects of the part that are hidden themselves: showing the part starts none of them.</summary>
    UnderHidden,

    /// <summary>Some would be shown with the part, and may start.</summary>
    Shown,
}
