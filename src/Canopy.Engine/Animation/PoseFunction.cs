namespace Canopy.Engine.Animation;

/// <summary>
/// Writes one pose: offsets of named parts from their rest pose at <paramref name="time"/>
/// seconds into the state or clip. The writer carries the blend weight it applies.
/// </summary>
public delegate void PoseFunction(PoseWriter pose, float time);
