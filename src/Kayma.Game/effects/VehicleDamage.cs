using System.Numerics;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

/// <summary>
/// On a car beside its controller: a hard enough hit plays the crash sound and dents the car's meshes around the
/// contact point, by up to <see cref="maxMoveDelta"/> falling off with the squared distance. Dents add up and stay.
/// </summary>
public sealed partial class VehicleDamage : Script
{
    public float maxMoveDelta = 1.0f;
    public float maxCollisionStrength = 50.0f;
    public float YforceDamp = 0.1f;
    public float demolutionRange = 0.5f;
    public float impactDirManipulator = 0.0f;
    public MeshRenderer[] optionalMeshList = [];
    public AudioSource? crashSound;
    /// <summary>Longest mesh edge, in metres, left after refining the meshes at start; 0 keeps them as built.</summary>
    public float dentDetail = 0f;
    MeshRenderer[] meshfilters = [];
    Mesh?[] dentMeshes = [];
    DentNormals?[] normals = [];
    float sqrDemRange;
    Vector3 colPointToMe;
    float colStrength;
    RigidBody? body;

    /// <summary>The meshes this component deforms, fixed when it started.</summary>
    public IReadOnlyList<MeshRenderer> Meshes => meshfilters;

    /// <summary>The copies that dents move, one per entry of <see cref="Meshes"/>; a renderer shows its copy from its first dent.</summary>
    public IReadOnlyList<Mesh?> DentMeshes => dentMeshes;

    protected override void Start()
    {
        meshfilters = optionalMeshList.Length > 0
            ? optionalMeshList
            : [.. SceneObject.GetComponentsInChildren<MeshRenderer>()];
        sqrDemRange = demolutionRange * demolutionRange;
        body = GetComponent<RigidBody>();
        dentMeshes = new Mesh?[meshfilters.Length];
        for (int i = 0; i < meshfilters.Length; i++)
        {
            var m = meshfilters[i];
            if (m.Mesh is null) continue;
            // Each car dents its own copy; a dent is rewritten into the GPU buffer in place.
            var own = dentDetail > 0f ? MeshRefiner.RefinedCopy(m.Mesh, dentDetail) : MeshRefiner.Copy(m.Mesh);
            own.Dynamic = true;
            dentMeshes[i] = own;
            // A refined panel has a hundred times the triangles of the built one and looks the same until it is
            // hit: the car shows its built shape until then.
            if (dentDetail <= 0f) m.Mesh = own;
        }
        normals = [.. dentMeshes.Select(m => m is null ? null : new DentNormals(m))];
    }

    protected override void OnCollisionBegin(Collision collision) =>
        Crash(ImpactVelocity(collision.RelativeVelocity, collision.RigidBody?.Velocity ?? Vector3.Zero), collision.Contacts);

    /// <summary>A collision began with this relative velocity (mine minus the other's) and these contacts.</summary>
    internal void Crash(Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        var v = relativeVelocity;
        v.Y *= YforceDamp;
        if (contacts.Count == 0) return;
        var contact = contacts[0];
        // How head-on the hit is, and where it dents, are taken at the middle of the contact patch; the first
        // contact alone still decides whether the hit is too close to the car's origin to count.
        var impact = PatchCentre(contacts);
        colPointToMe = Transform.Position - impact;
        float length = colPointToMe.Length();
        var towardMe = length > 1e-6f ? colPointToMe / length : Vector3.Zero;
        colStrength = v.Length() * Vector3.Dot(contact.Normal, towardMe);
        if (Vector3.Distance(Transform.Position, contact.Point) <= 1.0f || (crashSound is not null && crashSound.IsPlaying)) return;
        if (crashSound is not null)
        {
            crashSound.Play();
            crashSound.Volume = colStrength / 200f;
        }
        OnMeshForce(impact, Math.Clamp(colStrength / maxCollisionStrength, 0f, 1f));
    }

    /// <summary>
    /// The middle of the contact patch. The physics lists a face-on hit's contacts at the patch's corners in no
    /// set order: a dent at whichever corner comes first lands under the car or on a fender's edge, and a door
    /// hit measured from a corner at the car's far end counts as a glancing one.
    /// </summary>
    static Vector3 PatchCentre(IReadOnlyList<ContactPoint> contacts)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < contacts.Count; i++) sum += contacts[i].Point;
        return sum / contacts.Count;
    }

    /// <summary>x, y, z the impact point in world space, w the force.</summary>
    public void OnMeshForce(Vector4 originPosAndForce) =>
        OnMeshForce(new Vector3(originPosAndForce.X, originPosAndForce.Y, originPosAndForce.Z), originPosAndForce.W);

    /// <summary>Dents the meshes around a world point; force 0..1 (clamped).</summary>
    public void OnMeshForce(Vector3 originPos, float force)
    {
        force = float.IsNaN(force) ? 0f : Math.Clamp(force, 0f, 1f);
        if (force <= 0f || !(sqrDemRange > 0f)) return;
        var centre = Transform.Position;
        for (int i = 0; i < meshfilters.Length; i++)
        {
            var m = meshfilters[i];
            if (dentMeshes[i] is not { } mesh || normals[i] is not { } n || !Component.Alive(m)) continue;
            n.Begin();
            if (Dent(mesh, m.Transform.LocalToWorld, originPos, centre, force, n))
            {
                n.End(mesh);
                mesh.RecalculateBounds();
                mesh.MarkChanged();
                m.Mesh = mesh;
            }
        }
    }
}
