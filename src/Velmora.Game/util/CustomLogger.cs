/*
 * Writes log lines through four entry points that differ only in the engine log function and the
 * prefix they pass to DoLog, which builds the line and sends it with the object.
 */
using Velmora.Engine;

namespace Velmora.Scripts.Util;

/// <summary>Coloured, prefixed debug-log lines naming the object they are about.</summary>
public static class CustomLogger
{
    private const string NullObjectName = "NullObject";

    /// <summary>The debug console's rich-text colour markup around <paramref name="myStr"/>.</summary>
    public static string Color(string myStr, string color) => "<color=" + color + ">" + myStr + "</color>";

    public static void Log(EngineObject? myObj, params object?[]? msg) =>
        DoLog(global::Velmora.Engine.Log.Info, "", myObj, msg);

    public static void LogError(EngineObject? myObj, params object?[]? msg) =>
        DoLog(global::Velmora.Engine.Log.Error, Color("<!>", "red"), myObj, msg);

    public static void LogWarning(EngineObject? myObj, params object?[]? msg) =>
        DoLog(global::Velmora.Engine.Log.Warning, Color("\u26A0\uFE0F", "yellow"), myObj, msg);

    public static void LogSuccess(EngineObject? myObj, params object?[]? msg) =>
        DoLog(global::Velmora.Engine.Log.Info, Color("\u263B", "green"), myObj, msg);

    private static void DoLog(Action<string, object?> logFunction, string prefix, EngineObject? myObj, object?[]? msg)
    {
        // A null or destroyed object, or one that is neither a SceneObject nor a Component, gets
        // the placeholder, so Name is read only from a live one.
        var name = myObj switch
        {
            SceneObject o when o.IsAlive() => o.Name,
            Component c when c.IsAlive() => c.Name,
            _ => NullObjectName,
        };
        // A null item joins as empty text, so 3, null, 5 gives "3; ; 5"; a bare null argument
        // makes msg itself null.
        var values = msg is null ? "" : string.Join("; ", msg);
        logFunction(prefix + "[" + Color(name, "lightblue") + "]: " + values + "\n ", myObj);
    }
}
