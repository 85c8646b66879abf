namespace MilkBrawl.Engine.Objects;

// Opt-in calls a component can receive. A component implements only the ones it needs;
// the scene keeps separate lists so nothing is looked up by reflection on the hot path.
//
// Lifecycle of a component:
//   created        once, when its object is first active in the scene (scene load, copy, or first activation)
//   activated      every time it becomes live (enabled and its object active in the hierarchy)
//   first frame    once, before its first frame or physics-step call, when it is live
//   frame / step   each frame / each fixed physics step while live
//   deactivated    every time it stops being live (disabled, object deactivated, removed)
//   removed        once, when its object leaves the scene
// Deactivating the object (or removing it) also stops its routines and delayed calls.
// A removed copy of a template may later come back as a new copy of it (recycled): its fields are set back to the
// template's and every call above runs again as for a new copy; nothing of its old life reaches the new one.

/// <summary>Called once when the component comes into existence in a running scene.</summary>
public interface IOnCreate { void OnCreate(); }

/// <summary>Called once before the component's first frame, when it is live.</summary>
public interface IOnFirstFrame { void OnFirstFrame(); }

/// <summary>Called every frame while live.</summary>
public interface IOnFrame { void OnFrame(); }

/// <summary>Called on every fixed physics step (0.02 s of game time) while live.</summary>
public interface IOnPhysicsStep { void OnPhysicsStep(); }

/// <summary>Called whenever the component becomes live.</summary>
public interface IOnActivate { void OnActivated(); }

/// <summary>Called whenever the component stops being live.</summary>
public interface IOnDeactivate { void OnDeactivated(); }

/// <summary>Called once when the component's object leaves the scene.</summary>
public interface IOnRemove { void OnRemoved(); }

/// <summary>Called on live components before the game quits, ahead of the final save commit.</summary>
public interface IOnQuit { void OnQuit(); }

/// <summary>Called on live components when the game window gains or loses focus.</summary>
public interface IOnFocus { void OnFocusChanged(bool focused); }
