using System.Numerics;
using Engine;

namespace Tavric.UI;

/// <summary>
/// Draws the particle effect on its object as quads of the UI canvas, so the effect sits between UI elements;
/// the effect's own world drawing is switched off and the effect is stepped on real time.
/// </summary>
public sealed class UIParticleSystem : MeshGraphic
{
    const int MaxParticleCap = 14000;
    const string ShaderName = "UI/Particles/Additive";

    /// <summary>Steps the effect after the frame's updates rather than during them.</summary>
    public bool fixedTime = true;

    Transform? _transform;

    /// <summary>The effect drawn; found on this object when not set.</summary>
    public ParticleSystem? pSystem;

    ParticleState[]? particles;
    Vector4 imageUV;
    ParticleSystemRenderer? pRenderer;
    bool isInitialised;
    Material? currentMaterial;
    Shader? currentShader;
    Sprite? currentTexture;

    /// <summary>Takes over the effect and prepares the material and particle buffer; false when there is no effect here.</summary>
    public bool Initialize()
    {
        _transform = transform;
        if (pSystem == null || !pSystem)
        {
            pSystem = GetComponent<ParticleSystem>();
            if (pSystem == null)
                return false;
        }

        pSystem.maxParticles = Math.Min(pSystem.maxParticles, MaxParticleCap);
        pSystem.simulateByHand = true;
        pRenderer = GetComponent<ParticleSystemRenderer>() ?? gameObject.AddComponent<ParticleSystemRenderer>();
        pRenderer.enabled = false;
        if (material == null)
        {
            var shader = Shader.Find(ShaderName);
            if (shader == null)
            {
                Debug.LogError("No shader \"" + ShaderName + "\" for the UI particles of " + name, this);
                return false;
            }

            material = new Material(shader);
        }

        currentMaterial = material;
        currentShader = material.shader;
        currentTexture = material.mainTexture ?? SpriteLibrary.white;
        if (particles == null || particles.Length < pSystem.maxParticles)
            particles = new ParticleState[pSystem.maxParticles];
        imageUV = new Vector4(0f, 0f, 1f, 1f);
        return true;
    }

    /// <summary>Plays the effect.</summary>
    public void StartParticleEmission() => pSystem?.Play();

    /// <summary>Stops emitting and clears the live particles at once.</summary>
    public void StopParticleEmission()
    {
        if (pSystem == null)
            return;
        pSystem.Stop();
        pSystem.Clear();
    }

    /// <summary>Stops emitting; the live particles live out their lives.</summary>
    public void PauseParticleEmission() => pSystem?.Stop();

    /// <summary>Gives the effect's own renderer this graphic's material.</summary>
    public void SetPsRendererMaterialAsUIPsRendererMaterial()
    {
        if (pRenderer != null)
            pRenderer.material = material;
    }

    /// <summary>Gives this graphic's material to the effect's renderer and to each direct child's effect renderer.</summary>
    public void SetPsRendererMaterialAsUIPsRendererMaterialIncludeChild()
    {
        SetPsRendererMaterialAsUIPsRendererMaterial();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.GetComponent<ParticleSystem>() != null && child.GetComponent<ParticleSystemRenderer>() is { } childRenderer)
                childRenderer.material = material;
        }
    }

    protected override void Awake()
    {
        if (!Initialize())
            enabled = false;
    }

    protected override void Update()
    {
        if (!fixedTime)
            Step();
    }

    protected override void LateUpdate()
    {
        if (fixedTime)
            Step();
    }

    protected override void OnDestroy()
    {
        currentMaterial = null;
        currentShader = null;
        currentTexture = null;
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (pSystem == null || !pSystem || particles == null || _transform == null)
            return;
        if (gameObject.activeInHierarchy && !isInitialised && !pSystem.playOnAwake)
        {
            // An effect that does not start by itself waits for StartParticleEmission.
            pSystem.Stop();
            pSystem.Clear();
            isInitialised = true;
        }

        var count = pSystem.GetParticles(particles);
        var perUnit = _transform.lossyScale.X;
        if (perUnit <= 0f)
            return;
        var uvMin = new Vector2(imageUV.X, imageUV.Y);
        var uvMax = new Vector2(imageUV.Z, imageUV.W);
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            var local = _transform.InverseTransformPoint(p.position);
            var center = new Vector2(local.X, local.Y);
            var half = p.size / perUnit / 2f;
            var (sin, cos) = MathF.SinCos(p.rotation * Mathf.Deg2Rad);
            var right = new Vector2(cos, sin) * half;
            var up = new Vector2(-sin, cos) * half;
            mesh.AddQuad(
                new UIVertex(center - right - up, p.color, uvMin),
                new UIVertex(center - right + up, p.color, new Vector2(uvMin.X, uvMax.Y)),
                new UIVertex(center + right + up, p.color, uvMax),
                new UIVertex(center + right - up, p.color, new Vector2(uvMax.X, uvMin.Y)));
        }
    }

    void Step()
    {
        if (pSystem == null || !pSystem)
            return;
        pSystem.Simulate(Time.unscaledDeltaTime);
        SetVerticesDirty();
        if (material == null || material != currentMaterial || material.shader != currentShader || (material.mainTexture ?? SpriteLibrary.white) != currentTexture)
            Initialize();
    }
}
