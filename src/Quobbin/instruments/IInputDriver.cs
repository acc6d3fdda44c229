using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>Something that presses on the player's behalf: called by the host before each frame, after the real input.</summary>
public interface IInputDriver
{
    void Apply(Engine engine);
}
