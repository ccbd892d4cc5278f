namespace Bowling.Game.content;

/// <summary>
/// A two-pole resonator (band-pass) whose centre and width can change between blocks; state is
/// kept by the caller so one voice stays continuous.
/// </summary>
internal struct Resonator
{
    private double _a1, _a2, _gain, _y1, _y2;

    public void Set(double centre, double bandwidth)
    {
        var r = Math.Exp(-Math.PI * bandwidth / Dsp.Rate);
        _a1 = 2 * r * Math.Cos(2 * Math.PI * centre / Dsp.Rate);
        _a2 = -r * r;
        _gain = 1 - r;
    }

    public float Process(float x)
    {
        var y = _gain * x + _a1 * _y1 + _a2 * _y2;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }
}
