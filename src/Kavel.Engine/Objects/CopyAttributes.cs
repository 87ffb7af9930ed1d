namespace Kavel.Engine;

/// <summary>An engine class whose instances are copied field by field when an object holding one is
/// copied, rather than shared as engine data is (module settings of the engine's own components). The
/// game's own classes are copied so without it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopyByValueAttribute : Attribute;

/// <summary>A component field that a copy does not take over: it keeps the fresh instance's value
/// (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
