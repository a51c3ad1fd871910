namespace Trelvik.Engine;

/// <summary>
/// A code-driven animation: called every frame with the time since its state began (scaled by the animator's
/// speed) and the animator, it sets offsets, scales, rotations or colours on the node. Returns false when done.
/// </summary>
public delegate bool AnimationClip(Animator animator, float time);
