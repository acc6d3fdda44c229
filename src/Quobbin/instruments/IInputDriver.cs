using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>
/// Something that presses on the player's behalf: called by the host before each frame, after the
/// real input. As an <see cref="IDueSource"/> it tells when its next press is due, so that a still
/// window wakes for it.
/// </summary>
public interface IInputDriver : IDueSource
{
    void Apply(Engine engine);
}
