using ContentBuilder.GameModule;

namespace ContentBuilder.Steps;

/// <summary>Compiles the game-code module's sources (or takes the kept compile of the same inputs); it reads only the sources.</summary>
internal sealed class ModuleCompileStep : IBuildStep
{
    public string Name => "game-code compile";

    public IReadOnlyList<Type> After => [];

    public void Run(BuildContext context)
    {
        var source = Path.Combine(context.SourceRoot, GameModuleStep.SourceFolder);
        if (Directory.Exists(source)) context.ModuleImage = CompiledModules.CompileOrReuse(source, context.ModuleCache);
    }
}
