/*
 * Names six basic geometric forms.
 */
namespace MilkBrawl.Engine.Objects;

/// <summary>
/// Values follow order: Box is 0, hence the default.
/// </summary>
public enum Shape { Box, Sphere, Capsule, Cylinder, Cone, Plane }
