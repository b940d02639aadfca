namespace Kerbside.Content.Audio.Dsp;

/// <summary>
/// Second-order IIR section (transposed direct form II) with the usual audio-cookbook designs.
/// It is a mutable struct: keep it in a local or a field and call <see cref="Process"/> on that.
/// </summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    private static Biquad FromCoefficients(double b0, double b1, double b2, double a0, double a1, double a2) => new()
    {
        _b0 = (float)(b0 / a0),
        _b1 = (float)(b1 / a0),
        _b2 = (float)(b2 / a0),
        _a1 = (float)(a1 / a0),
        _a2 = (float)(a2 / a0),
    };

    private static (double Cos, double Alpha) Prewarp(double frequency, double q)
    {
        double w0 = 2 * Math.PI * Math.Clamp(frequency, 1.0, 0.49 * Synth.Rate) / Synth.Rate;
        return (Math.Cos(w0), Math.Sin(w0) / (2 * q));
    }

    public static Biquad LowPass(double frequency, double q = 0.7071)
    {
        var (c, a) = Prewarp(frequency, q);
        return FromCoefficients((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighPass(double frequency, double q = 0.7071)
    {
        var (c, a) = Prewarp(frequency, q);
        return FromCoefficients((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band-pass with 0 dB gain at the centre frequency.</summary>
    public static Biquad BandPass(double frequency, double q)
    {
        var (c, a) = Prewarp(frequency, q);
        return FromCoefficients(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad Peak(double frequency, double q, double gainDb)
    {
        var (c, a) = Prewarp(frequency, q);
        double amp = Math.Pow(10, gainDb / 40);
        return FromCoefficients(1 + a * amp, -2 * c, 1 - a * amp, 1 + a / amp, -2 * c, 1 - a / amp);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    public void ProcessInPlace(Span<float> data)
    {
        for (int i = 0; i < data.Length; i++) data[i] = Process(data[i]);
    }
}
