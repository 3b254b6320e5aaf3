using System.Numerics;
using Slowfire.App;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Gameplay;

/// <summary>
/// Keeps the bullets, muzzle flashes and hit effects of the current bullet layer for reuse: a shot takes an ended
/// object back instead of copying its template, and an object whose time is up is parked beside the layer rather
/// than destroyed. The pool goes with its layer, so nothing is kept from one level to the next.
/// </summary>
public sealed class ShotPool : Behaviour
{
    private sealed class Statics { public ShotPool? sCurrent; }
    private static Statics S => GameRuntime.Slot<Statics>();

    private struct Live { public GameObject go; public string path; public float endsAt; }

    [NotCloned] private GameObject? mLayer;
    [NotCloned] private readonly List<Live> mLive = new(64);
    [NotCloned] private readonly Dictionary<string, Stack<GameObject>> mFree = [];
    [NotCloned] private int mStocked;

    /// <summary>The pool of the current bullet layer, made when the layer is new.</summary>
    public static ShotPool Current()
    {
        var layer = GameManager.getInstance().mBulletLayer;
        var pool = S.sCurrent;
        if (IsAlive(pool) && pool!.mLayer == layer) return pool;
        if (IsAlive(pool)) Destroy(pool!.gameObject);
        var go = new GameObject("ShotPool");
        if (layer is not null) go.transform.SetParent(layer.transform.parent);
        pool = go.AddComponent<ShotPool>();
        pool.mLayer = layer;
        return S.sCurrent = pool;
    }

    /// <summary>
    /// An active copy of the template at <paramref name="path"/> under <paramref name="parent"/> with the template's
    /// own local pose, an ended one when there is one; <see cref="EndAfter"/> says when it is parked again. Null
    /// when the template is missing.
    /// </summary>
    public GameObject? Take(string path, Transform parent)
    {
        var go = Reuse(path);
        if (go is not null)
        {
            var template = Resources.Load<GameObject>(path)!.transform;
            go.transform.SetParent(parent, false);
            go.transform.localPosition = template.localPosition;
            go.transform.localRotation = template.localRotation;
            go.transform.localScale = template.localScale;
            go.SetActive(true);
        }
        return go ?? KdUtils.Instantiate(path, parent);
    }

    /// <summary>As the other Take, placed at the given local pose at unit scale and parked after <paramref name="lifeTime"/> seconds.</summary>
    public GameObject? Take(string path, Transform parent, Vector3 localPos, Quaternion localRotation, float lifeTime)
    {
        var go = Reuse(path);
        if (go is not null) KdUtils.AddChild(go, parent, localPos, localRotation, Vector3.One).SetActive(true);
        else go = KdUtils.Instantiate(path, parent, localPos, localRotation, Vector3.One);
        if (go is not null) EndAfter(go, path, lifeTime);
        return go;
    }

    /// <summary>
    /// Makes <paramref name="count"/> parked copies ahead, each finished by <paramref name="ready"/> (a component a
    /// shot adds), so the first shots of a level load and build nothing.
    /// </summary>
    public void Stock(string path, int count, Action<GameObject>? ready = null)
    {
        for (int i = 0; i < count; i++)
        {
            if (KdUtils.Instantiate(path, transform) is not { } go) continue;
            Park(go, path);
            ready?.Invoke(go);
        }
        // every stocked shot may be out on the layer at once
        mStocked += count;
        mLayer?.transform.ReserveChildren(mLayer.transform.childCount + mStocked);
    }

    GameObject? Reuse(string path)
    {
        if (!mFree.TryGetValue(path, out var free) || free.Count == 0) return null;
        return free.Pop();
    }

    /// <summary>Parks <paramref name="go"/>, taken from <paramref name="path"/>, <paramref name="lifeTime"/> seconds from now.</summary>
    public void EndAfter(GameObject go, string path, float lifeTime) =>
        mLive.Add(new Live { go = go, path = path, endsAt = Time.time + lifeTime });

    protected override void Update()
    {
        if (GameManager.getInstance().mBulletLayer != mLayer || (mLayer is not null && !IsAlive(mLayer)))
        {
            Destroy(gameObject);
            return;
        }
        float now = Time.time;
        for (int i = mLive.Count - 1; i >= 0; i--)
        {
            var live = mLive[i];
            if (!IsAlive(live.go)) { mLive.RemoveAt(i); continue; }
            if (now < live.endsAt) continue;
            mLive.RemoveAt(i);
            Park(live.go, live.path);
        }
    }

    void Park(GameObject go, string path)
    {
        go.SetActive(false);
        go.transform.SetParent(transform, false);
        if (!mFree.TryGetValue(path, out var free)) mFree[path] = free = new Stack<GameObject>();
        free.Push(go);
    }
}
