namespace Engine.Content;

/// <summary>Where in a file a value is read, for error messages.</summary>
internal readonly record struct FileLocation(string File, string? ObjectPath = null, string? Component = null, string? Field = null)
{
    public SceneFileException Error(string problem) => new(File, ObjectPath, Component, Field, problem);

    public FileLocation At(string field) => this with { Field = Field is null ? field : $"{Field}.{field}" };
}
