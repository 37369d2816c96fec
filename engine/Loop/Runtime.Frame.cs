namespace Rollmorph.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds (capped at <see cref="FrameTime.MaxDeltaTime"/>),
    /// in this order:
    /// 1. the clock advances and the pointer and keyboard are sampled; the widgets lay out and take
    ///    the pointer and the menu keys (hover, clicks, drags, focus, Enter: their handlers run here);
    /// 2. Start of components enabled since the last frame;
    /// 3. physics steps of <see cref="FrameTime.FixedDeltaTime"/> while the backlog allows (at most
    ///    <see cref="FrameTime.MaxStepsPerFrame"/>; the rest is dropped): per step the FixedUpdate
    ///    callbacks, the world step, then the contact and trigger callbacks of that step; none while
    ///    <see cref="FrameTime.PhysicsPaused"/> is set (a callback that sets it ends the frame's steps);
    /// 4. Start of components enabled during the steps; Update callbacks;
    /// 5. timed routines that are due;
    /// 6. LateUpdate callbacks;
    /// 7. end of frame: destruction asked for during the frame, then a pending scene load.
    /// Drawing, done by the window backend, follows the frame; it draws moving objects between their
    /// poses before and after the last step (<see cref="Smoothing"/>).
    /// </summary>
    public void Tick(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        var t = Time;
        float dt = Math.Clamp(deltaTime, 0f, t.MaxDeltaTime);
        t.FrameCount++;
        t.DeltaTime = dt;
        t.TimeSinceStart += dt;
        Pointer.BeginFrame();
        Keyboard.BeginFrame();
        Gamepad.BeginFrame(dt);
        Ui.BeginFrame(Pointer, dt);
        Ui.HandleKeys(Keyboard, Gamepad);

        Lifecycle.RunPendingStarts();

        if (!t.PhysicsPaused) t.Accumulator += dt;
        int steps = 0;
        while (!t.PhysicsPaused && t.Accumulator >= t.FixedDeltaTime - 1e-7 && steps < t.MaxStepsPerFrame)
        {
            t.Accumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            t.StepCount++;
            steps++;
            Smoothing.BeforeStep();
            Lifecycle.RunFixedUpdates();
            Physics.Step(t.FixedDeltaTime);
            Smoothing.AfterStep();
        }
        if (steps == t.MaxStepsPerFrame && t.Accumulator >= t.FixedDeltaTime) t.Accumulator = 0;
        if (t.Accumulator < 0) t.Accumulator = 0;
        t.StepsThisFrame = steps;

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Routines.ResumeDue();
        Lifecycle.RunLateUpdates();
        FinishFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed length (the test clock).</summary>
    public void RunFrames(int frames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(deltaTime);
    }

    /// <summary>Runs fixed-length frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds, float deltaTime = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaTime - 1e-4f);
        RunFrames(frames, deltaTime);
    }

    /// <summary>Runs fixed-length frames until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float deltaTime = 1f / 60f)
    {
        double end = Time.TimeSinceStart + maxSeconds;
        while (Time.TimeSinceStart < end)
        {
            Tick(deltaTime);
            if (condition()) return true;
        }
        return condition();
    }

    void FinishFrame()
    {
        ProcessDestroyQueue();
        if (pendingSceneIndex is int index)
        {
            pendingSceneIndex = null;
            SwitchScene(index);
        }
    }

    void ProcessDestroyQueue()
    {
        // OnDestroy callbacks may ask for more destruction; run until none is left.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var go = destroyQueue[i];
            if (!go.IsDestroyed) DestroyNow(go);
        }
        destroyQueue.Clear();
        // The object list is combed only after a destruction: a frame that destroyed nothing walks nothing.
        if (!destroyedSinceComb) return;
        destroyedSinceComb = false;
        objects.RemoveAll(IsDestroyed);
    }

    bool destroyedSinceComb;

    // Made with the type, where a lambda's delegate would be made at the first destruction of a run.
    static readonly Predicate<GameObject> IsDestroyed = static go => go.IsDestroyed;

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsDestroyRequested = true;
        // Children first, so a parent's OnDestroy still finds them gone but itself intact.
        var kids = go.Transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyNow(kids[i].GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) Lifecycle.Destroy(comps[i]);
        go.IsDestroyed = true;
        destroyedSinceComb = true;
        Routines.StopAll(go);
        go.Transform.SetParentDetached();
    }

    void SwitchScene(int index)
    {
        var name = Scenes.NameOf(index);
        foreach (var go in objects.ToArray())
            if (!go.IsDestroyed && go.Transform.Parent is null && !go.SurvivesSceneLoad) DestroyNow(go);
        ProcessDestroyQueue();
        var scene = new Scene(this, name, index);
        ActiveScene = scene;
        Physics.OnSceneSwitched();
        Time.PhysicsPaused = false; // a pause belongs to the scene that set it
        IsBuildingScene = true;
        try { Scenes.SourceOf(index).Build(scene); }
        catch (SceneFileException ex) when (BrokenSceneFallback?.Invoke(name, ex) is { } fallback && fallback != name && Scenes.IndexOf(fallback) >= 0)
        {
            // Nothing of a broken file is placed: the game goes on in the scene it chose instead.
            IsBuildingScene = false;
            Log.Error($"Scene '{name}' could not be loaded; going to '{fallback}' instead. {ex.Message}");
            SwitchScene(Scenes.IndexOf(fallback));
            return;
        }
        finally { IsBuildingScene = false; }
        // Objects the build made wake now, in creation order.
        foreach (var go in objects.ToArray())
            if (go.Scene == scene && go.Transform.Parent is null && !go.IsDestroyed) go.RefreshSubtree();
        SceneLoaded?.Invoke(scene);
        ProcessDestroyQueue();
        Physics.OnSceneBuilt();
    }
}
