using Gobble.Engine.DI;

namespace Gobble.Engine;

/// <summary>
/// Calls the component callbacks of one runtime: wakes objects that join a live scene, keeps the update lists
/// (changed only at frame boundaries), runs Start before a component's first update, and carries out destruction
/// at the end of the frame.
/// </summary>
internal sealed class LifecycleRunner
{
    private static readonly Predicate<Component> NotWanted = c =>
    {
        if (c.WantsLoops) return false;
        c.InLoops = false;
        return true;
    };

    private readonly EngineRuntime _runtime;
    private readonly List<Component> _update = new(256);
    private readonly List<Component> _lateUpdate = new(64);
    private readonly List<Component> _fixedUpdate = new(64);
    private readonly List<Component> _startQueue = new(64);
    private readonly List<object> _destroyQueue = new(64);
    private bool _loopsDirty;

    public LifecycleRunner(EngineRuntime runtime) => _runtime = runtime;

    public int UpdateCount => _update.Count;

    // ---- joining and leaving ----

    public void OnObjectCreated(GameObject go)
    {
        // A new object in a live scene has only its transform; components wake as they are added.
        _ = go;
    }

    public void OnComponentAdded(Component component)
    {
        var scene = component.GameObject.Scene;
        if (scene is not { IsLive: true }) return;
        Inject(component);
        if (component.GameObject.ActiveInHierarchy) WakeComponent(component);
    }

    /// <summary>Brings an object (and everything below it) that just joined a live scene to life.</summary>
    public void Wake(GameObject root)
    {
        var objects = RentObjects(root);
        foreach (var go in objects) go.RecomputeActiveSilently();
        foreach (var go in objects)
        {
            foreach (var c in go.Components) Inject(c);
        }
        var components = _activationLists.Count > 0 ? _activationLists.Pop() : new List<Component>();
        try
        {
            foreach (var go in objects)
            {
                if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
                components.Clear();
                components.AddRange(go.Components);
                foreach (var c in components) WakeComponent(c);
            }
        }
        finally
        {
            components.Clear();
            _activationLists.Push(components);
            ReturnObjects(objects);
        }
    }

    /// <summary>
    /// Starts bringing an object that joined a live scene (unwoken) to life a part at a time: everything is injected
    /// and active at once, then its components wake in the order <see cref="Wake"/> would, as the job advances.
    /// </summary>
    public WakeJob BeginWake(GameObject root)
    {
        var objects = RentObjects(root);
        foreach (var go in objects) go.RecomputeActiveSilently();
        foreach (var go in objects)
        {
            foreach (var c in go.Components) Inject(c);
        }
        return new WakeJob(this, objects);
    }

    /// <summary>The waking of one hierarchy, object by object (see <see cref="BeginWake"/>).</summary>
    internal sealed class WakeJob(LifecycleRunner runner, List<GameObject> objects)
    {
        private readonly List<Component> _components = new();
        private List<GameObject>? _objects = objects;
        private int _object;
        private int _component;

        public bool IsDone => _objects == null;

        /// <summary>Wakes up to <paramref name="components"/> more components; returns <see cref="IsDone"/>.</summary>
        public bool Advance(int components)
        {
            var woken = 0;
            while (!IsDone && woken < components)
            {
                if (Step()) woken++;
            }
            return IsDone;
        }

        public void Finish()
        {
            while (!IsDone) Step();
        }

        /// <summary>One component woken (true), or a transform or an object passed.</summary>
        private bool Step()
        {
            var go = _objects![_object];
            if (_component == 0)
            {
                // Each object's components as they are when its turn comes (waking one may add or remove others).
                _components.Clear();
                if (go.ActiveInHierarchy && !go.IsDestroyed) _components.AddRange(go.Components);
            }
            if (_component < _components.Count && go.ActiveInHierarchy && !go.IsDestroyed)
            {
                var c = _components[_component++];
                if (c is Transform) return false;
                runner.WakeComponent(c);
                return true;
            }
            _components.Clear();
            _component = 0;
            if (++_object < _objects.Count) return false;
            // The list goes back to the runner's pool: the job holds nothing of the hierarchy once it is done.
            runner.ReturnObjects(_objects);
            _objects = null;
            return false;
        }
    }

    // Lists of a hierarchy's objects, kept for the next walk: a level of thousands of objects comes and goes often.
    private readonly Stack<List<GameObject>> _objectLists = new();

    private List<GameObject> RentObjects(GameObject root)
    {
        var list = _objectLists.Count > 0 ? _objectLists.Pop() : new List<GameObject>();
        root.CollectSelfAndDescendants(list);
        return list;
    }

    private void ReturnObjects(List<GameObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    /// <summary>Injects every component of a scene whose scope has just started, then wakes the scene.</summary>
    public void GoLive(Scene scene)
    {
        var objects = scene.AllObjects().ToList();
        foreach (var go in objects)
        {
            foreach (var c in go.Components) Inject(c);
        }
        scene.IsLive = true;
        foreach (var root in scene.RootObjects.ToArray()) Wake(root);
    }

    public void OnActiveChanged(GameObject go, bool active)
    {
        if (go.Scene is not { IsLive: true }) return;
        // A list of its own for each call: waking a component may switch other objects on or off (a hint hiding its
        // image in Awake), which comes back here before this loop is done.
        var components = _activationLists.Count > 0 ? _activationLists.Pop() : new List<Component>();
        components.AddRange(go.Components);
        try
        {
            if (active)
            {
                foreach (var c in components) WakeComponent(c);
            }
            else
            {
                foreach (var c in components)
                {
                    if (c.IsEnabledCalled) Disable(c, deactivated: true);
                    else _runtime.Coroutines.StopAll(c);
                }
            }
        }
        finally
        {
            components.Clear();
            _activationLists.Push(components);
        }
    }

    private readonly Stack<List<Component>> _activationLists = new();

    public void RefreshEnabled(Component c)
    {
        if (c.Stage != LifeStage.Awake || !c.GameObject.ActiveInHierarchy || c.GameObject.Scene is not { IsLive: true }) return;
        if (c.Enabled && !c.IsEnabledCalled) Enable(c);
        else if (!c.Enabled && c.IsEnabledCalled) Disable(c, deactivated: false);
    }

    private void Inject(Component c)
    {
        if (c.IsInjected) return;
        c.IsInjected = true;
        var scope = c.GameObject.Scene?.Scope;
        if (scope != null && Injector.HasInjectMembers(c.GetType())) Injector.Inject(scope.Scope, c);
    }

    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed || c is Transform) return;
        if (c.Stage == LifeStage.Created)
        {
            c.Stage = LifeStage.Awake;
            Guard(c, static x => x.CallAwake(), "Awake");
            // Awake may have deactivated or destroyed its object.
            if (!c.GameObject.ActiveInHierarchy || c.IsDestroyed) return;
        }
        if (c.Enabled && !c.IsEnabledCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.IsEnabledCalled = true;
        Guard(c, static x => x.CallOnEnable(), "OnEnable");
        if (!c.IsEnabledCalled) return;
        JoinLoops(c);
        if (!c.IsStarted && !c.InStartQueue)
        {
            c.InStartQueue = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c, bool deactivated)
    {
        c.IsEnabledCalled = false;
        LeaveLoops(c);
        Guard(c, static x => x.CallOnDisable(), "OnDisable");
        // Deactivating an object stops its frame routines; disabling a component alone does not.
        if (deactivated) _runtime.Coroutines.StopAll(c);
    }

    /// <summary>A component began or stopped resting: it leaves the frame loops, or joins them again.</summary>
    public void RefreshResting(Component c)
    {
        if (!c.IsEnabledCalled) return;
        if (c.IsResting) LeaveLoops(c);
        else JoinLoops(c);
    }

    private void JoinLoops(Component c)
    {
        var info = c.TypeInfo;
        if (!info.NeedsLoops || c.IsResting) return;
        c.WantsLoops = true;
        if (c.InLoops) return;
        c.InLoops = true;
        if (info.HasUpdate) _update.Add(c);
        if (info.HasLateUpdate) _lateUpdate.Add(c);
        if (info.HasFixedUpdate) _fixedUpdate.Add(c);
    }

    private void LeaveLoops(Component c)
    {
        if (!c.WantsLoops) return;
        c.WantsLoops = false;
        _loopsDirty = true;
    }

    // ---- per-frame phases ----

    public void RunStarts()
    {
        var count = _startQueue.Count;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            c.InStartQueue = false;
            if (c.IsStarted || !c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            Guard(c, static x => x.CallStart(), "Start");
        }
        _startQueue.RemoveRange(0, count);
    }

    public void RunUpdate()
    {
        // By the live count: a started component that joins during the loop (woken from rest) runs in this frame.
        for (var i = 0; i < _update.Count; i++)
        {
            var c = _update[i];
            if (!c.WantsLoops || !c.IsStarted) continue;
            try
            {
                c.CallUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c} Update");
            }
        }
    }

    public void RunLateUpdate()
    {
        for (var i = 0; i < _lateUpdate.Count; i++)
        {
            var c = _lateUpdate[i];
            if (!c.WantsLoops || !c.IsStarted) continue;
            try
            {
                c.CallLateUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c} LateUpdate");
            }
        }
    }

    public void RunFixedUpdate()
    {
        for (var i = 0; i < _fixedUpdate.Count; i++)
        {
            var c = _fixedUpdate[i];
            if (!c.WantsLoops || !c.IsStarted) continue;
            try
            {
                c.CallFixedUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c} FixedUpdate");
            }
        }
    }

    /// <summary>Drops disabled components from the update lists; runs at the end of the frame.</summary>
    public void CompactLoops()
    {
        if (!_loopsDirty) return;
        _loopsDirty = false;
        _update.RemoveAll(NotWanted);
        _lateUpdate.RemoveAll(NotWanted);
        _fixedUpdate.RemoveAll(NotWanted);
    }

    public void BroadcastFocus(bool hasFocus) => Broadcast(c => c.TypeInfo.HasFocus, c => c.CallOnApplicationFocus(hasFocus), "OnApplicationFocus");

    public void BroadcastPause(bool paused) => Broadcast(c => c.TypeInfo.HasPause, c => c.CallOnApplicationPause(paused), "OnApplicationPause");

    private void Broadcast(Func<Component, bool> listens, Action<Component> call, string what)
    {
        var targets = new List<Component>();
        foreach (var scene in _runtime.Scenes.LoadedScenes.Prepend(_runtime.Scenes.Persistent).ToArray())
        {
            if (!scene.IsLive) continue;
            foreach (var go in scene.AllObjects())
            {
                foreach (var c in go.Components)
                {
                    if (listens(c) && c.IsActiveAndEnabled) targets.Add(c);
                }
            }
        }
        foreach (var c in targets)
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c} {what}");
            }
        }
    }

    // ---- destruction ----

    public void QueueDestroy(GameObject go)
    {
        go.IsDestroyPending = true;
        _destroyQueue.Add(go);
    }

    public void QueueDestroy(Component c) => _destroyQueue.Add(c);

    public bool HasPendingDestroys => _destroyQueue.Count > 0 || _gradual.Count > 0;

    // Hierarchies destroyed a share a frame (see GameObject.DestroyGradually), oldest first.
    private readonly List<GradualDestroy> _gradual = new(2);

    /// <summary>Switches <paramref name="root"/> off now and destroys it over the coming frames' ends, <paramref name="parts"/> components a frame.</summary>
    public void QueueGradualDestroy(GameObject root, int parts)
    {
        root.IsDestroyPending = true;
        root.SetActive(false);
        _gradual.Add(new GradualDestroy(root, Math.Max(1, parts)));
    }

    private sealed class GradualDestroy(GameObject root, int parts)
    {
        public GameObject Root { get; } = root;
        public int Parts { get; } = parts;

        // Listed at the end of the next frame, not in the one that switched it all off (a restart's frame is full).
        public List<GameObject>? Objects { get; set; }
        public bool Waited { get; set; }
        public int Next { get; set; }
    }

    private void AdvanceGradualDestroys()
    {
        for (var j = 0; j < _gradual.Count; j++)
        {
            var job = _gradual[j];
            if (!job.Waited)
            {
                job.Waited = true;
                continue;
            }
            var objects = job.Objects ??= RentObjects(job.Root);
            var done = 0;
            // Children after their parents, as a whole destruction goes; each object whole, so a frame may pass its share by one object's parts.
            while (job.Next < objects.Count && done < job.Parts)
            {
                var go = objects[job.Next++];
                if (go.IsDestroyed) continue;
                done += go.Components.Count;
                DestroyComponentsOf(go);
            }
            if (job.Next < objects.Count) continue;
            DetachDestroyed(job.Root);
            ReturnObjects(objects);
            _gradual.RemoveAt(j--);
        }
    }

    /// <summary>Carries out the destructions requested during the frame, including those requested by OnDestroy.</summary>
    public void FlushDestroyed()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go:
                    DestroyObjectNow(go);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        _destroyQueue.Clear();
        if (_gradual.Count > 0) AdvanceGradualDestroys();
    }

    public void DestroySceneObjects(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) DestroyObjectNow(root);
    }

    public void DestroyObjectNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        var objects = RentObjects(root);
        var components = _activationLists.Count > 0 ? _activationLists.Pop() : new List<Component>();
        try
        {
            foreach (var go in objects)
            {
                components.Clear();
                components.AddRange(go.Components);
                foreach (var c in components)
                {
                    if (c.IsEnabledCalled) Disable(c, deactivated: true);
                }
            }
            foreach (var go in objects) DestroyComponentsOf(go);
        }
        finally
        {
            components.Clear();
            _activationLists.Push(components);
            ReturnObjects(objects);
        }
        DetachDestroyed(root);
    }

    private static void DetachDestroyed(GameObject root)
    {
        var scene = root.Scene;
        if (root.Transform.Parent != null) root.Transform.DetachFromParentUnchecked();
        else scene?.RemoveRoot(root);
    }

    /// <summary>Destroys the components of one object whose components are all switched off, and marks it destroyed.</summary>
    private void DestroyComponentsOf(GameObject go)
    {
        var components = _activationLists.Count > 0 ? _activationLists.Pop() : new List<Component>();
        try
        {
            components.AddRange(go.Components);
            foreach (var c in components) EndComponent(c);
            go.IsDestroyed = true;
        }
        finally
        {
            components.Clear();
            _activationLists.Push(components);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Stage == LifeStage.Destroyed) return;
        EndComponent(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Switches a component off if it is on, marks it destroyed, calls OnDestroy if it woke, and stops its coroutines and tweens.</summary>
    private void EndComponent(Component c)
    {
        if (c.IsEnabledCalled) Disable(c, deactivated: true);
        var wasAwake = c.Stage == LifeStage.Awake;
        c.Stage = LifeStage.Destroyed;
        if (wasAwake) Guard(c, static x => x.CallOnDestroy(), "OnDestroy");
        _runtime.Coroutines.StopAll(c);
        if (c.HasHadTween) _runtime.Tweens.Kill(c);
    }

    public static void DestroyTemplate(GameObject root)
    {
        var objects = new List<GameObject>();
        root.CollectSelfAndDescendants(objects);
        foreach (var go in objects)
        {
            foreach (var c in go.Components) c.Stage = LifeStage.Destroyed;
            go.IsDestroyed = true;
        }
        root.Transform.DetachFromParentUnchecked();
    }

    private static void Guard(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c} {what}");
        }
    }
}
