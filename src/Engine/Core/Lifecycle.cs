namespace Quelvar.Engine;

/// <summary>Drives component callbacks: awake, enable/disable, start, the per-frame passes and destroy.</summary>
internal sealed class Lifecycle
{
    private const int FixedSlot = 0, UpdateSlot = 1, LateSlot = 2, GuiSlot = 3;
    private readonly CallbackList _fixed = new(FixedSlot);
    private readonly CallbackList _update = new(UpdateSlot);
    private readonly CallbackList _late = new(LateSlot);
    private readonly CallbackList _gui = new(GuiSlot);
    private readonly List<Component> _pendingStart = new();
    // Components switched off before their first frame (pooled objects, mostly) wait on the list until switched on
    // again; a pass walks it only when something was switched on since the last one.
    private bool _startsDue;
    private readonly List<Component> _startBuffer = new();
    private List<GameObject> _constructed = new();
    private List<GameObject>? _spareConstructed = new();
    private int _constructionDepth;

    private static readonly Action<Component> CallFixed = c => c.FixedUpdate();
    private static readonly Action<Component> CallUpdate = c => c.Update();
    private static readonly Action<Component> CallLate = c => c.LateUpdate();
    private static readonly Action<Component> CallGui = c => c.OnGui();

    public int UpdateCount => _update.Count;

    /// <summary>While building a template, awake and enable wait until the whole tree exists.</summary>
    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // The list is handed over (and a spare one takes its place) rather than copied: what wakes may build more.
        var objects = _constructed;
        _constructed = _spareConstructed ?? new List<GameObject>();
        _spareConstructed = null;
        ActivateBuilt(objects);
        objects.Clear();
        _spareConstructed ??= objects;
    }

    /// <summary>
    /// Wakes objects built earlier and kept out of the world as the end of their construction would have woken them
    /// then; inside a construction they wait for its end.
    /// </summary>
    public void WakeBuilt(GameObject[] objects)
    {
        if (_constructionDepth > 0) _constructed.AddRange(objects);
        else ActivateBuilt(objects);
    }

    private void ActivateBuilt(IReadOnlyList<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsDestroyed) go.ActiveCache = go.ComputeActiveDeep();
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsDestroyed && go.ActiveCache) ActivateComponents(go);
        }
    }

    /// <summary>
    /// Switches off a woken tree's components, object by object in the given order, as deactivating each would, and
    /// leaves every object of it inactive without touching its own active flag: <see cref="WakeBuilt"/> switches them
    /// on again as it does a newly built tree (what was awoken or started is not again).
    /// </summary>
    public void PutToSleep(GameObject[] objects)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.ActiveCache) continue;
            go.ActiveCache = false;
            DeactivateComponents(go);
        }
    }

    /// <summary>
    /// From here until <see cref="EndAsleep"/>, re-parenting a sleeping tree's objects or setting their active flags
    /// switches nothing of them on, as inside their construction. Returns what <see cref="EndAsleep"/> takes.
    /// </summary>
    public int BeginAsleep(GameObject[] objects)
    {
        BeginConstruction();
        int mark = _constructed.Count;
        _constructed.AddRange(objects);
        return mark;
    }

    public void EndAsleep(int mark, GameObject[] objects)
    {
        _constructed.RemoveRange(mark, objects.Length);
        EndConstruction();
    }

    public void OnObjectCreated(GameObject go)
    {
        if (_constructionDepth > 0) _constructed.Add(go);
    }

    /// <summary>How many objects wait for the end of the construction under way (see <see cref="TakeConstructedSince"/>).</summary>
    public int ConstructedCount => _constructed.Count;

    /// <summary>Takes the objects made since <paramref name="count"/> out of the construction: their end does not wake them.</summary>
    public GameObject[] TakeConstructedSince(int count)
    {
        var taken = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_constructed)[count..].ToArray();
        _constructed.RemoveRange(count, _constructed.Count - count);
        return taken;
    }

    public void OnComponentAdded(Component c)
    {
        c.Callbacks = CallbackTable.For(c.GetType());
        if (_constructionDepth > 0) return;
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    public void OnEnabledChanged(Component c)
    {
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Enable(c); else Disable(c);
    }

    /// <summary>Recomputes the active state of an object's subtree and runs the callbacks of what changed.</summary>
    public void RefreshActive(GameObject go)
    {
        if (_constructionDepth > 0 && _constructed.Contains(go)) return;
        bool before = go.ActiveCache;
        bool after = go.ComputeActive();
        if (before == after)
        {
            // Children may still differ (for example after re-parenting under an inactive object).
            for (int i = 0; i < go.Transform.ChildCount; i++) RefreshActive(go.Transform.GetChild(i).GameObject);
            return;
        }
        go.ActiveCache = after;
        if (after) ActivateComponents(go); else DeactivateComponents(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) RefreshActive(go.Transform.GetChild(i).GameObject);
    }

    private void ActivateComponents(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsDestroyed) Activate(list[i]);
    }

    private void DeactivateComponents(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsDestroyed) Disable(list[i]);
        go.Runtime.Routines.StopAllOn(go);
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Safe(c, static x => x.Awake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        int order = ExecutionOrderAttribute.For(c.GetType());
        if ((c.Callbacks & CallbackMask.FixedUpdate) != 0) _fixed.Add(c, order);
        if ((c.Callbacks & CallbackMask.Update) != 0) _update.Add(c, order);
        if ((c.Callbacks & CallbackMask.LateUpdate) != 0) _late.Add(c, order);
        if ((c.Callbacks & CallbackMask.OnGui) != 0) _gui.Add(c, order);
        if (!c.Started)
        {
            _pendingStart.Add(c);
            _startsDue = true;
        }
        Safe(c, static x => x.OnEnable());
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        int order = ExecutionOrderAttribute.For(c.GetType());
        _fixed.Remove(c, order);
        _update.Remove(c, order);
        _late.Remove(c, order);
        _gui.Remove(c, order);
        Safe(c, static x => x.OnDisable());
    }

    public void RunPendingStarts()
    {
        if (!_startsDue) return;
        _startsDue = false;
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) { if (!c.Started && !c.IsDestroyed) _pendingStart.Add(c); continue; }
                c.Started = true;
                Safe(c, static x => x.Start());
            }
            // Not kept past the pass: a component started here and destroyed later must not stay reachable from it.
            _startBuffer.Clear();
            // Components enabled during Start get their Start in the same pass; disabled ones wait.
            bool progress = false;
            foreach (var c in _pendingStart) if (c.IsActiveAndEnabled && !c.Started) { progress = true; break; }
            if (!progress) { _pendingStart.RemoveAll(c => c.IsDestroyed || c.Started); break; }
        }
    }

    public void FixedUpdate() => _fixed.Invoke(CallFixed);
    public void Update() => _update.Invoke(CallUpdate);
    public void LateUpdate() => _late.Invoke(CallLate);
    public void Gui() => _gui.Invoke(CallGui);

    public void Compact()
    {
        _fixed.Compact(); _update.Compact(); _late.Compact(); _gui.Compact();
    }

    /// <summary>Runs disable and destroy callbacks for a component that is going away.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.GameObject.ActiveInHierarchy) Disable(c);
        if (c.Awoken) Safe(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        c.GameObject.Runtime.Routines.StopAll(c);
    }

    private static void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.GameObject?.Name}'"); }
    }
}
