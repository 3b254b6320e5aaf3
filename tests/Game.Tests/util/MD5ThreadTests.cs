/*
 * These tests follow one background MD5 job from call to clean-up. A call on CryptUtils puts a
 * "__MD5Thread__" object in the scene, the next frame starts its worker thread, and a later frame
 * that finds the worker finished delivers the digest and destroys the object. The tests step
 * frames by hand and join the worker in between, so the outcome does not hang on thread timing.
 */
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Game.Tests.Util;

public class MD5ThreadTests : GameTest
{
    [Fact]
    public void Md5Asyn_DeliversOnMainThreadAfterWorkerFinished()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        string? result = null;
        int callbackThread = -1;
        int calls = 0;
        CryptUtils.Md5Asyn("abc"u8.ToArray(), s =>
        {
            result = s;
            callbackThread = Environment.CurrentManagedThreadId;
            calls++;
        });

        GameObject? holder = GameObject.Find("__MD5Thread__");
        Assert.NotNull(holder);
        MD5Thread component = holder!.GetComponent<MD5Thread>()!;
        Thread worker = component.thread!;
        Assert.True(worker.ThreadState.HasFlag(ThreadState.Unstarted));

        Frames(1); // first frame: the worker starts
        Assert.Null(result);
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Null(result); // nothing until a frame sees it finished

        Frames(1);
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", result);
        Assert.Equal(mainThread, callbackThread);
        // The local reference outlives the destroyed object, so the engine has to be asked whether
        // it is alive.
        Assert.False(EngineObject.IsAlive(holder));
        Assert.Null(GameObject.Find("__MD5Thread__"));

        // One more frame would expose a second delivery.
        Frames(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Md5FromFileAsyn_MissingFile_FailsBeforeAnyThread()
    {
        Assert.Throws<FileNotFoundException>(() => CryptUtils.Md5FromFileAsyn(Path.Combine(DataDir, "missing.bin"), _ => { }));
        // The exception reaches the caller directly, and no holder may be left behind to be
        // stepped later.
        Assert.Null(GameObject.Find("__MD5Thread__"));
    }

    [Fact]
    public void Md5FromFileAsyn_WithoutCallback_StillCleansUp()
    {
        string path = Path.Combine(DataDir, "data.bin");
        File.WriteAllBytes(path, new byte[100_000]);
        CryptUtils.Md5FromFileAsyn(path, null);
        GameObject holder = GameObject.Find("__MD5Thread__")!;
        Thread worker = holder.GetComponent<MD5Thread>()!.thread!;
        Frames(1);
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Frames(1);
        Assert.False(EngineObject.IsAlive(holder));
        Assert.Equal(CryptUtils.Md5(new byte[100_000]), CryptUtils.lastMd5Value);
    }
}
