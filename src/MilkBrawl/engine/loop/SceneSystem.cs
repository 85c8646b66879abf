namespace MilkBrawl.Engine.Loop;

/// <summary>
/// A per-scene facility (physics world, navigation, on-screen controls, animation) that the loop drives.
/// Get or create one with <see cref="Scene.System{T}"/>; systems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>After the scene's components got their physics-step call.</summary>
    public virtual void PhysicsStep(float dt) { }

    /// <summary>Before the components' frame calls (input-driven systems such as controls).</summary>
    public virtual void BeforeFrame() { }

    /// <summary>After frame calls, delayed calls and routines.</summary>
    public virtual void AfterFrame() { }

    /// <summary>An object is leaving the scene (end of frame, or the scene is unloading).</summary>
    public virtual void ObjectRemoved(SceneObject obj) { }

    /// <summary>The scene is being unloaded.</summary>
    public virtual void Unload() { }
}
