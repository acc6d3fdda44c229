namespace Quobbin.Platform;

/// <summary>
/// Work of its own that a frame runs right after the routines and before the tweens (a level's
/// agenda of due actions): what it starts moving moves in the same frame, as if a routine had started it.
/// See <see cref="Engine.AddAfterRoutines"/>.
/// </summary>
public interface IAfterRoutines
{
    void StepAfterRoutines();
}
