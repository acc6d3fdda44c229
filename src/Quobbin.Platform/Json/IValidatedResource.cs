namespace Quobbin.Platform.Json;

/// <summary>
/// An object with rules of its own content. <see cref="JsonObjectReader"/> calls
/// <see cref="Validate"/> once the object is filled; every reported problem fails the load, and the
/// first one is located at the member it names.
/// </summary>
public interface IValidatedResource
{
    void Validate(ResourceValidation validation);
}

/// <summary>Collects the problems that <see cref="IValidatedResource.Validate"/> finds.</summary>
public sealed class ResourceValidation
{
    private readonly List<(string Member, string Reason)> problems = new();

    internal IReadOnlyList<(string Member, string Reason)> Problems => problems;

    public bool HasProblems => problems.Count > 0;

    /// <summary>Records a broken rule; <paramref name="member"/> is the field name the rule is about.</summary>
    public void Report(string member, string reason)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(reason);
        problems.Add((member, reason));
    }
}
