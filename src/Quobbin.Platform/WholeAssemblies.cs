namespace Quobbin.Platform;

/// <summary>
/// Why the reflection of the file reader and the scene is safe in a natively compiled program: the
/// build keeps the game's own assemblies whole (every class with its fields, methods and constructors),
/// so whatever a file or a scene names by reflection is there.
/// </summary>
internal static class WholeAssemblies
{
    public const string Kept = "The game's assemblies are kept whole in a native build (TrimmerRootAssembly in the desktop project).";
}
