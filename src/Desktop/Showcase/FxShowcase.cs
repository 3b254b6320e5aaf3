/*
 * Adds demonstration effects to a scene that already stands: Build looks up its shape and canvas
 * there, so it has to run after they exist. The outline pairs a HighlightingRenderer on the camera
 * with a Highlighter on the shape. Sparks and smoke sit at fixed world points, while the coins
 * hang under the canvas and are sized in its units.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Slowfire.Desktop.Showcase;

/// <summary>
/// The effects part of the showcase scene: a spark fountain by the lamp, a smoke puff that repeats, a pulsing
/// outline on one shape, and coins bursting on the canvas.
/// </summary>
public static class FxShowcase
{
    /// <summary>Adds the effects to the built showcase: <paramref name="camera"/> draws outlines, the "Capsule" gets one.</summary>
    public static void Build(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.gameObject.AddComponent<HighlightingRenderer>();
        // A missing capsule, like a missing canvas below, only drops its own effect; the others
        // are still added.
        if (GameObject.Find("Capsule") is { } outlined) Outline(outlined);
        Sparks(new Vector3(1.15f, 0.45f, 0.1f));
        Smoke(new Vector3(-2.3f, 0.5f, 2.6f));
        if (EngineObject.FindObjectOfType<Canvas>() is { } canvas) Coins(canvas);
    }

    private static void Outline(GameObject outlined)
    {
        var h = outlined.AddComponent<Highlighter>();
        // Both ends share one blue, so the pulse changes only opacity, between 0.25 and 1.
        h.tweenGradient = new Gradient(new Engine.Color(0.35f, 0.62f, 1f, 0.25f), new Engine.Color(0.35f, 0.62f, 1f, 1f));
        h.tweenDuration = 0.9f;
        h.tween = true;
    }

    private static void Sparks(Vector3 at)
    {
        var go = new GameObject("Sparks");
        go.transform.position = at;
        go.transform.rotation = Quat.Euler(-90f, 0f, 0f); // the cone opens upwards
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        ps.main.startSpeed = new MinMaxCurve(2.2f, 3.4f);
        ps.main.startSize = new MinMaxCurve(0.08f, 0.16f);
        ps.main.startColor = new MinMaxGradient(new Engine.Color(1f, 0.85f, 0.35f), new Engine.Color(1f, 0.55f, 0.15f));
        ps.main.gravityModifier = 0.6f;
        // Sparks already in flight stay on their world paths if the emitter is moved.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 45f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 18f;
        ps.shape.radius = 0.08f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(new Engine.Color(1f, 1f, 1f, 1f), new Engine.Color(1f, 0.3f, 0.1f, 0f));
        ps.sizeOverLifetime.enabled = true;
        // Shrinks each spark to 0.3 of its start size: one born at 0.1 ends at 0.03.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.3f));
        go.GetComponent<ParticleSystemRenderer>()!.blendMode = ParticleBlendMode.Additive;
    }

    private static void Smoke(Vector3 at)
    {
        var go = new GameObject("Puff");
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = 2.5f;
        ps.main.startLifetime = new MinMaxCurve(1.2f, 1.8f);
        ps.main.startSpeed = new MinMaxCurve(0.3f, 0.8f);
        ps.main.startSize = new MinMaxCurve(0.35f, 0.6f);
        ps.main.startRotation = new MinMaxCurve(0f, 360f);
        ps.main.startRotationSpeed = new MinMaxCurve(-40f, 40f);
        ps.main.startColor = new Engine.Color(0.92f, 0.93f, 0.96f, 0.7f);
        // Negative, so the smoke drifts upwards instead of falling.
        ps.main.gravityModifier = -0.05f;
        ps.emission.rateOverTime = 0f;
        // With the steady rate at zero, this burst is the only source. Its longest-lived particles
        // end at 0.2 + 1.8 = 2.0 s, inside the 2.5 s cycle, so successive puffs do not overlap.
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0.2f, 14, 24) });
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.35f;
        // The same upward turn as for the sparks, made on the shape so that the object keeps its
        // own rotation.
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(new Engine.Color(1f, 1f, 1f, 1f), new Engine.Color(1f, 1f, 1f, 0f));
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f));
    }

    private static void Coins(Canvas canvas)
    {
        // Asking for the RectTransform at construction is what makes the cast on the next line
        // valid.
        var go = new GameObject("CoinBurst", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvas.transform, false);
        // Equal anchors pin the burst to one point, mid-width and 36% up the canvas, whatever the
        // canvas size.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.36f);
        rt.anchoredPosition = Vector2.Zero;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.scalingMode = ParticleSystemScalingMode.Hierarchy; // sized and flying in canvas units
        ps.main.duration = 1.5f;
        // The longest life, 1.4 s, is shorter than the 1.5 s cycle, so one burst is gone before
        // the next.
        ps.main.startLifetime = new MinMaxCurve(0.9f, 1.4f);
        ps.main.startSpeed = new MinMaxCurve(260f, 420f);
        ps.main.startSize = new MinMaxCurve(22f, 34f);
        ps.main.startColor = new MinMaxGradient(new Engine.Color(1f, 0.86f, 0.25f), new Engine.Color(1f, 0.7f, 0.12f));
        // Far above the sparks' 0.6 because speeds here are hundreds of canvas units per second; a
        // world-scale value would hardly bend the paths.
        ps.main.gravityModifier = 35f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 18) });
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 12f;
        ps.shape.arc = 180f; // upwards half circle
        ps.colorOverLifetime.enabled = true;
        // Built from keys because the fade starts late: alpha holds at 1 until 0.7 of the life,
        // then falls to 0, so a coin living 1 s is half faded at 0.85 s.
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(Engine.Color.white, 0f), new GradientColorKey(Engine.Color.white, 1f) },
                     new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.7f), new GradientAlphaKey(0f, 1f) });
        ps.colorOverLifetime.color = fade;
    }
}
