/*
 * Emits a small assembly in memory and returns its image as bytes, so a test can load code that no
 * project file contains. Build writes the image, and CallAnswer runs its static method once a
 * caller has loaded it.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Platform.Tests.HotUpdate;

/// <summary>
/// A real assembly image made in memory: "Sample.Greeter" whose static Answer() gives a number, and
/// a component type "Sample.Marker".
/// </summary>
internal static class SampleModule
{
    public static byte[] Build(string assemblyName = "SampleModule", int answer = 42)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(assemblyName);
        var type = module.DefineType("Sample.Greeter", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed | TypeAttributes.Abstract);
        var method = type.DefineMethod("Answer", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes);
        var il = method.GetILGenerator();
        // The number becomes a constant in the method body, so Build(answer: 7) gives an image
        // whose Answer() returns 7.
        il.Emit(OpCodes.Ldc_I4, answer);
        il.Emit(OpCodes.Ret);
        // Each type has to be completed with CreateType before the module is saved.
        type.CreateType();
        var marker = module.DefineType("Sample.Marker", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed, typeof(Engine.Core.Component));
        marker.DefineDefaultConstructor(MethodAttributes.Public);
        marker.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// The target is null because Answer is static.
    /// </summary>
    public static int CallAnswer(Assembly assembly) => (int)assembly.GetType("Sample.Greeter")!.GetMethod("Answer")!.Invoke(null, null)!;
}
