namespace TileCascade.Platform;

/// <summary>A reference to an object or a class on the Java side of the phone's runtime; it stays alive until released.</summary>
public sealed class JavaObject(string className)
{
    public string ClassName { get; } = className;

    public override string ToString() => ClassName;
}

/// <summary>
/// What the phone runtime's bridge to Java offers the game: finding a class, reading static fields,
/// calling static and instance methods, and releasing the references it handed out. Only the
/// haptics use it; on the desktop there is no Java side at all (<see cref="DesktopBridge"/>).
/// </summary>
public interface IJavaBridge
{
    /// <summary>Whether the game runs on Android, where the bridge has a Java side.</summary>
    bool IsAndroid { get; }

    /// <summary>The runtime's own player class, whose static "currentActivity" is the game's activity.</summary>
    string PlayerClassName { get; }

    JavaObject FindClass(string className);

    /// <summary>A static field of a class: an int, a bool or a <see cref="JavaObject"/> (or null).</summary>
    T GetStatic<T>(JavaObject javaClass, string field);

    T CallStatic<T>(JavaObject javaClass, string method, params object[] args);

    T Call<T>(JavaObject target, string method, params object[] args);

    void Call(JavaObject target, string method, params object[] args);

    void Release(JavaObject reference);
}

/// <summary>The desktop's bridge: there is no Java side, so nothing may be called on it.</summary>
public sealed class DesktopBridge : IJavaBridge
{
    public bool IsAndroid => false;

    public string PlayerClassName => "";

    public JavaObject FindClass(string className) => throw NoJava();

    public T GetStatic<T>(JavaObject javaClass, string field) => throw NoJava();

    public T CallStatic<T>(JavaObject javaClass, string method, params object[] args) => throw NoJava();

    public T Call<T>(JavaObject target, string method, params object[] args) => throw NoJava();

    public void Call(JavaObject target, string method, params object[] args) => throw NoJava();

    public void Release(JavaObject reference) => throw NoJava();

    static NotSupportedException NoJava() => new("The desktop has no Java runtime.");
}
