using System.Runtime.CompilerServices;
using Shadeborn.Engine;

namespace Shadeborn.Tests.Core;

internal static class TestDefaults
{
    /// <summary>
    /// The game logs a failing callback and carries on; the suite wants the failure itself, so an
    /// assertion or fault inside a component fails the test that caused it.
    /// </summary>
#pragma warning disable CA2255 // a test assembly is exactly where a module initializer belongs
    [ModuleInitializer]
    internal static void RethrowCallbackErrors() => World.DefaultCallbackErrorPolicy = CallbackErrorPolicy.Rethrow;
#pragma warning restore CA2255
}
