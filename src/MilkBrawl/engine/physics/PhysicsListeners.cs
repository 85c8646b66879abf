namespace MilkBrawl.Engine.Physics;

// Physics notifications, delivered after the physics step on the game thread to the live components of the object
// that carries each collider of the pair (both sides hear it). A component implements only the ones it needs.
// Contacts are between solid colliders; triggers report solid colliders (not other triggers) of other bodies and,
// unless both sides are static scenery, of the scenery too. A collider leaving the world (its object deactivated or
// removed, or the component disabled) ends its contacts and trigger overlaps: the other side hears the end.

/// <summary>A collider of this object began to touch another solid collider.</summary>
public interface IContactBegan { void ContactBegan(Contact contact); }

/// <summary>A contact of a collider of this object ended.</summary>
public interface IContactEnded { void ContactEnded(Contact contact); }

/// <summary>A collider entered this object's trigger, or this object's collider entered a trigger.</summary>
public interface ITriggerEntered { void TriggerEntered(Collider other); }

/// <summary>On every later physics step while the overlap lasts.</summary>
public interface ITriggerStayed { void TriggerStayed(Collider other); }

/// <summary>The overlap ended.</summary>
public interface ITriggerExited { void TriggerExited(Collider other); }
