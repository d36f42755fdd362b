namespace Redline.Platform.Services;

/// <summary>The native side of the device, reached by class name.</summary>
public interface INativeBridge
{
    /// <summary>The class by its full name, or null when the native side has no such class.</summary>
    INativeClass? FindClass(string className);
}

/// <summary>A native class: static fields by name, methods on its objects by name.</summary>
public interface INativeClass
{
    /// <summary>A static field's value (an object of the class), or null.</summary>
    INativeObject? GetStatic(string fieldName);
}

/// <summary>An object of a native class.</summary>
public interface INativeObject
{
    /// <summary>Call a method by name; false when the object has no such method.</summary>
    bool Call(string methodName, params object[] args);
}
