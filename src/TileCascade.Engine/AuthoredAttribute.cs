namespace TileCascade.Engine;

/// <summary>Marks a non-public field as an authored setting: template copies carry it over and content files may set it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;
