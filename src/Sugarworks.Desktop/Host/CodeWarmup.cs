using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// Compiles the window's own code on a worker thread while the window opens, so the first frame
/// does not wait for the compiler method by method. It only compiles: nothing is called and no
/// type is initialised, so it is safe before the window exists. Best effort: a method that cannot
/// be compiled ahead is simply compiled when first called, as it would be anyway.
/// </summary>
public static class CodeWarmup
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The front end's namespace: its rooms (host, rendering, interface, menus, …) are namespaces inside it.</summary>
    public const string FrontEnd = "Sugarworks.Desktop";

    public static Task Begin() =>
        Task.Factory.StartNew(() => CompileNamespace(typeof(CodeWarmup).Assembly, FrontEnd),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Compiles every non-generic method and constructor of the non-generic types of the namespace and those inside it; returns how many.</summary>
    public static int CompileNamespace(Assembly assembly, string ns)
    {
        int compiled = 0;
        foreach (var type in assembly.GetTypes())
        {
            if (!InNamespace(type, ns) || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared))
                if (!method.IsAbstract && !method.ContainsGenericParameters && TryCompile(method)) compiled++;
            foreach (var ctor in type.GetConstructors(Declared & ~BindingFlags.Static))
                if (TryCompile(ctor)) compiled++;
        }
        return compiled;
    }

    public static bool InNamespace(Type type, string ns) =>
        type.Namespace is { } own && (own == ns || own.StartsWith(ns + ".", StringComparison.Ordinal));

    static bool TryCompile(MethodBase method)
    {
        // Native entry points and runtime-provided bodies have no code of ours to compile.
        if (method.GetMethodBody() == null) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
        {
            return false;
        }
    }
}
