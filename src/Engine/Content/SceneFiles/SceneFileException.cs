/*
 * Carries the parts of an error's location as separate properties beside the message composed from
 * them, so a handler can use the place and the problem without parsing text.
 */
namespace Engine.Content;

/// <summary>A scene, template or material file that cannot be built; names the file, object, component and field.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? objectPath, string? component, string? field, string problem)
        : base(Describe(file, objectPath, component, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Component { get; }
    public string? Field { get; }
    public string Problem { get; }

    /// <summary>
    /// Static because it runs before the base constructor. Null parts are left out, so a full
    /// message reads: 'a.json', object 'Root/Door', component 'Light', field 'color': followed by
    /// the problem.
    /// </summary>
    static string Describe(string file, string? objectPath, string? component, string? field, string problem)
    {
        var where = $"'{file}'";
        if (objectPath is not null) where += $", object '{objectPath}'";
        if (component is not null) where += $", component '{component}'";
        if (field is not null) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
