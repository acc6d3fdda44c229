using Xunit;

namespace Quobbin.Tests;

/// <summary>Tests that start the app in a real window (under a virtual display): one at a time.</summary>
[CollectionDefinition(NAME)]
public sealed class WindowCollection
{
    public const string NAME = "Window";
}
