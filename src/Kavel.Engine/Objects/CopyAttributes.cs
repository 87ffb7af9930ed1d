namespace Kavel.Engine;

/// <summary>A class whose instances are copied field by field when an object holding one is copied
/// (tuning sets, records), rather than shared.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopyByValueAttribute : Attribute;

/// <summary>A component field that a copy does not take over: it keeps the fresh instance's value
/// (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
