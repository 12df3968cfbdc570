using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>
/// A plucked tone for the music: a body table and a brighter edge table read at the same phase,
/// each with its own exponential decay (the bright partials of a string die first).
/// </summary>
internal sealed class PluckVoice
{
    private readonly Wavetable _body;
    private readonly Wavetable _edge;
    private readonly float _edgeGain;
    private readonly double _bodyTau;
    private readonly double _edgeTau;
    private readonly int _attack;
    private readonly int _ring;

    /// <param name="bodyTau">Body decay time constant in seconds.</param>
    /// <param name="edgeTau">Edge decay time constant in seconds.</param>
    /// <param name="ring">Seconds a note keeps sounding after its written length, fading out.</param>
    public PluckVoice(Wavetable body, double bodyTau, Wavetable edge, float edgeGain, double edgeTau, double ring)
    {
        _body = body;
        _edge = edge;
        _edgeGain = edgeGain;
        _bodyTau = bodyTau;
        _edgeTau = edgeTau;
        _attack = Synth.Frames(0.004);
        _ring = Math.Max(1, Synth.Frames(ring));
    }

    /// <summary>Adds one note into a loop from a sample offset, wrapping past the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(float[] loop, int offset, int heldFrames, double hz, float gain)
    {
        float step = Wavetable.Step(hz);
        float bodyFall = (float)Math.Exp(-1.0 / (_bodyTau * Synth.Rate));
        float edgeFall = (float)Math.Exp(-1.0 / (_edgeTau * Synth.Rate));
        float a = gain, e = gain * _edgeGain;
        float[] bt = _body.Samples, et = _edge.Samples;
        int n = heldFrames + _ring;
        float ringStep = 1f / _ring;
        float fade = 1;
        float position = 0;
        int at = offset % loop.Length;
        for (int i = 0; i < n; i++)
        {
            int k = (int)position;
            float f = position - k;
            float b0 = bt[k], e0 = et[k];
            float v = a * (b0 + (bt[k + 1] - b0) * f) + e * (e0 + (et[k + 1] - e0) * f);
            if (i < _attack)
                v *= (float)i / _attack;
            else if (i >= heldFrames)
            {
                fade -= ringStep;
                v *= fade;
            }
            loop[at] += v;
            if (++at == loop.Length)
                at = 0;
            a *= bodyFall;
            e *= edgeFall;
            position += step;
            if (position >= Wavetable.Size)
                position -= Wavetable.Size;
        }
    }
}
