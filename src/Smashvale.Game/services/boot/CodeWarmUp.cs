using System.Reflection;
using System.Runtime.CompilerServices;

namespace Smashvale.Game.Services.Boot;

/// <summary>
/// Compiles ahead, on a worker thread, the code of the given namespaces (and those below them), so that the
/// main thread finds it compiled when it first runs it. The menu's first build runs about two thousand
/// methods for the first time; compiled while the boot screen waits, they no longer hold up the menu's
/// first frame. Compiling touches no game state: it only fills the runtime's code cache.
/// </summary>
public static class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Compiles every plain method and constructor of the assembly's types in <paramref name="namespaces"/>, in the order given; answers how many.</summary>
    public static int Compile(Assembly assembly, params string[] namespaces)
    {
        var types = assembly.GetTypes();
        int compiled = 0;
        foreach (var ns in namespaces)
            foreach (var type in types)
                if (In(type.Namespace, ns)) compiled += CompileType(type);
        return compiled;
    }

    static bool In(string? typeNamespace, string ns) =>
        typeNamespace != null && typeNamespace.StartsWith(ns, StringComparison.Ordinal)
        && (typeNamespace.Length == ns.Length || typeNamespace[ns.Length] == '.');

    static int CompileType(Type type)
    {
        // Open generic code is compiled per use; interfaces and enumerations hold nothing to compile.
        if (type.ContainsGenericParameters || type.IsInterface || type.IsEnum) return 0;
        int compiled = 0;
        foreach (var m in type.GetMethods(Declared)) compiled += CompileMethod(m);
        foreach (var c in type.GetConstructors(Declared)) compiled += CompileMethod(c);
        return compiled;
    }

    static int CompileMethod(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return 0;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return 1;
        }
        catch (Exception) { return 0; } // a method the runtime cannot compile ahead is compiled when first run, as before
    }
}
