using Quobbin.Platform;
using Quobbin.Platform.Effects;

namespace Quobbin.Art;

/// <summary>How a burst of fragments looks: its colours, shape and count, where it is emitted, how fast and how long they fly.</summary>
public readonly record struct BurstLook(
    Color Colour,
    Color? Second = null,
    ParticleShape Shape = ParticleShape.Square,
    int Count = 14,
    EmitShape Emit = EmitShape.Point,
    float Length = 1f,
    float SpeedMin = 2.5f,
    float SpeedMax = 7f,
    float Gravity = -14f,
    float Life = 0.7f);
