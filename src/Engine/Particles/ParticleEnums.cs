namespace Slowfire.Engine;

/// <summary>Where particles live once emitted: moving with the emitter (Local) or left behind in the world.</summary>
public enum ParticleSystemSimulationSpace { Local, World }

/// <summary>
/// Which scale acts on a system: Hierarchy — the whole chain of transforms scales the shape, the local frame the
/// particles move in and their size; Local — only the emitter's own scale does (its parents' is ignored);
/// Shape — the full scale sizes the shape only, and particles move and are sized unscaled.
/// </summary>
public enum ParticleSystemScalingMode { Hierarchy, Local, Shape }

/// <summary>
/// The volume particles start in, in the emitter's frame: Point (the origin, any direction), Sphere and Hemisphere
/// (+z half), Cone (base disc in the xy plane, opening along +z), Circle (a disc in the xy plane — the canvas plane —
/// flying outward), Box (a box of <c>scale</c>, flying along +z).
/// </summary>
public enum ParticleSystemShapeType { Point, Sphere, Hemisphere, Cone, Circle, Box }

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>How particles are blended over what is behind them.</summary>
public enum ParticleBlendMode { Alpha, Additive }

/// <summary>How each particle quad is turned: facing the camera, or lying flat on the world xz plane.</summary>
public enum ParticleSystemRenderMode { Billboard, HorizontalBillboard }
