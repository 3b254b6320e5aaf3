/*
 * Tests both directions of NativeBridge. For calls into a plugin, the constructor registers a fake
 * Java class whose methods write to mCalls, and the tests look it up by name and call it with
 * matching and mismatching signatures. For callbacks, SendMessage queues a message that a later
 * frame delivers to a named GameObject, where Receiver notes what arrived and in which frame.
 */
namespace Slowfire.Engine.Tests.Native;

public sealed class NativeBridgeTests : EngineTest
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Private, and called by no code here: SendMessage finds these methods by name, so
        /// renaming one breaks the tests that send to it.
        /// </summary>
        private void OnPing() => Got.Add($"ping@{Time.frameCount}");
        private void OnText(string s) => Got.Add($"text {s}@{Time.frameCount}");
    }

    private readonly List<string> mCalls = new();

    public NativeBridgeTests()
    {
        // The definitions cover separate cases: two overloads of Show, a result with mixed
        // argument types, a null String, a handler whose answer contradicts its declared type, and
        // one that throws.
        var def = new NativeClassDefinition("com.example.Plugin")
            .Static("Show", [JavaType.Boolean, JavaType.String], a => mCalls.Add($"Show {a[0]} {a[1] ?? "null"}"))
            .Static("Show", [JavaType.String], a => mCalls.Add($"Show {a[0]}"))
            .Static("Add", JavaType.Long, [JavaType.Long, JavaType.Int], a => (long)a[0]! + (int)a[1]!)
            .Static("Name", JavaType.String, [], _ => null)
            .Static("Broken", JavaType.Boolean, [], _ => "yes")
            .Static("Throws", [], _ => throw new InvalidOperationException("inside"));
        NativeBridge.Register(def);
    }

    [Fact]
    public void CallStatic_FindsOverloadByArgumentTypes_AndPassesArgumentsInOrder()
    {
        var c = NativeBridge.FindClass("com.example.Plugin");
        c.CallStatic("Show", true, "top");
        // A null argument has no type of its own, yet it has to match the String parameter.
        c.CallStatic("Show", false, null);
        c.CallStatic("Show", "only");
        Assert.Equal(["Show True top", "Show False null", "Show only"], mCalls);
        // The argument types select the method: 3L is a Java long and 4 an int, exactly as Add
        // declares.
        Assert.Equal(7L, c.CallStatic<long>("Add", 3L, 4));
        Assert.Null(c.CallStatic<string?>("Name"));
    }

    [Theory]
    [InlineData("Show", new object[] { 1, "x" }, "NoSuchMethodError: com.example.Plugin.Show(int, String)")]
    [InlineData("Add", new object[] { 3, 4 }, "NoSuchMethodError: com.example.Plugin.Add(int, int)")]
    [InlineData("Missing", new object[0], "NoSuchMethodError: com.example.Plugin.Missing()")]
    [InlineData("Show", new object[] { 1.5f }, "argument 1 (Single) is not a Java value")]
    public void CallStatic_WrongSignature_Fails(string method, object[] args, string message)
    {
        var c = NativeBridge.FindClass("com.example.Plugin");
        // Matching is exact. Add(3, 4) fails because the first int is not widened to long, and a
        // float is rejected before any overload is considered a match. The empty mCalls shows that
        // no handler ran.
        var e = Assert.Throws<NativeException>(() => c.CallStatic(method, args));
        Assert.Contains(message, e.Message);
        Assert.Empty(mCalls);
    }

    [Fact]
    public void CallStatic_ReturnTypeAndPluginErrors_AreReported()
    {
        var c = NativeBridge.FindClass("com.example.Plugin");
        // The call without a type argument expects void, so a method that returns a value is
        // refused instead of having its result dropped.
        Assert.Contains("returns long, not void", Assert.Throws<NativeException>(() => c.CallStatic("Add", 1L, 2)).Message);
        Assert.Contains("returns long, not int", Assert.Throws<NativeException>(() => c.CallStatic<int>("Add", 1L, 2)).Message);
        Assert.Contains("answered String for a boolean", Assert.Throws<NativeException>(() => c.CallStatic<bool>("Broken")).Message);
        // The plugin's own exception arrives wrapped, with the original kept as InnerException.
        var inner = Assert.Throws<NativeException>(() => c.CallStatic("Throws"));
        Assert.IsType<InvalidOperationException>(inner.InnerException);
    }

    [Fact]
    public void FindClass_NamesAreExact()
    {
        Assert.True(NativeBridge.IsRegistered("com.example.Plugin"));
        // The name differs only in the case of one letter and is still not found.
        Assert.Contains("ClassNotFoundException", Assert.Throws<NativeException>(() => NativeBridge.FindClass("com.example.plugin")).Message);
        Assert.True(NativeBridge.Unregister("com.example.Plugin"));
        Assert.Throws<NativeException>(() => NativeBridge.FindClass("com.example.Plugin"));
    }

    [Fact]
    public void SendMessage_DeliversInOrderAtNextFrame_OnMainThread()
    {
        var r = new GameObject("__target__").AddComponent<Receiver>();
        Frames(1);
        var t = new Thread(() =>
        {
            NativeBridge.SendMessage("__target__", "OnPing");
            NativeBridge.SendMessage("__target__", "OnText", "hello");
        });
        t.Start();
        // Waiting for the thread ensures both messages are queued before the checks, so the empty
        // list proves that sending doesn't deliver.
        t.Join();
        Assert.Empty(r.Got);
        Assert.Equal(2, NativeBridge.pendingCallbacks);

        Frames(1);
        // One frame ran before the messages were sent, so the next is frame 2. Both arrive in it,
        // in the order sent.
        Assert.Equal(["ping@2", "text hello@2"], r.Got);
        Assert.Equal(0, NativeBridge.pendingCallbacks);
    }

    [Fact]
    public void SendMessage_UnknownObjectOrOperation_IsLogged()
    {
        new GameObject("__target__").AddComponent<Receiver>();
        // Opened before sending, so it catches a report made at the send or during the frame. An
        // unknown object gives a warning, a known object without the method an error, and neither
        // throws.
        using var log = Log.BeginCapture();
        NativeBridge.SendMessage("nobody", "OnPing");
        NativeBridge.SendMessage("__target__", "OnNothing");
        Frames(1);
        Assert.True(log.Contains(LogLevel.Warning, "Native callback OnPing: no object named \"nobody\""));
        Assert.True(log.Contains(LogLevel.Error, "OnNothing has no receiver"));
    }
}
