using System.Numerics;

namespace Brasshelm.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Model"/> at its object's transform, posed by an optional pose source. A view
/// given a maker makes its model when the object first goes live (or when the model is first read,
/// whichever comes first), so a view that never goes live never makes one.
/// </summary>
public sealed class ModelView : Script
{
    private Quaternion[] _pose = Array.Empty<Quaternion>();
    private Matrix4x4[] _bones = Array.Empty<Matrix4x4>();
    private Model? _model;
    private Func<Model?>? _make;

    public ModelView() { }

    /// <param name="make">called once, on the thread that first needs the model</param>
    public ModelView(Func<Model?> make) { _make = make; }

    public Model? Model
    {
        get
        {
            if (_make != null)
            {
                var make = _make;
                _make = null;
                _model = make();
            }
            return _model;
        }
        set { _make = null; _model = value; }
    }

    /// <summary>Whether the model has been made (always, for a view given its model).</summary>
    public bool IsMade => _make == null;
    /// <summary>Multiplied with every part's colour.</summary>
    public Colour Tint { get; set; } = Colour.White;
    public bool Visible { get; set; } = true;
    public IPoseSource? Pose { get; set; }
    /// <summary>Whether it casts into the world camera's fog (false for the weapon in view).</summary>
    public bool Fogged { get; set; } = true;

    // Made while the scene loads rather than on the first frame that draws it.
    protected override void OnEnable() => _ = Model;

    /// <summary>
    /// The world matrix of each bone for this frame (scale, rotation, translation in the row-vector
    /// convention), computed from the pose. Parts on bone b are drawn with part.LocalMatrix * bones[b].
    /// </summary>
    public ReadOnlySpan<Matrix4x4> ComputeBoneMatrices(Matrix4x4 world)
    {
        var m = Model;
        if (m == null || m.Bones.Count == 0) return ReadOnlySpan<Matrix4x4>.Empty;
        int n = m.Bones.Count;
        if (_pose.Length != n) { _pose = new Quaternion[n]; _bones = new Matrix4x4[n]; }
        for (int i = 0; i < n; i++) _pose[i] = Quaternion.Identity;
        Pose?.GetPose(m, _pose);
        for (int i = 0; i < n; i++)
        {
            var b = m.Bones[i];
            var local = Matrix4x4.CreateFromQuaternion(_pose[i]) * Matrix4x4.CreateTranslation(b.Pivot);
            _bones[i] = b.Parent < 0 ? local * world : local * _bones[b.Parent];
        }
        return _bones;
    }
}
