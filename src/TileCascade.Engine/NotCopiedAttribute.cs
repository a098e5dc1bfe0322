namespace TileCascade.Engine;

/// <summary>
/// Marks a field or read-write property as run-time state: a template copy does not carry it over and
/// content files cannot set it, though it is public.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotCopiedAttribute : Attribute;
