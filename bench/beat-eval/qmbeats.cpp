// A second reference beat tracker for the evaluation: the qm-dsp library's TempoTrackV2 (Debian's
// libqm-dsp-dev) over its complex-domain onset detection function. Reads mono 44.1-kHz 32-bit floats on
// standard input and prints one beat time per line; an optional argument shifts every time by that many seconds.
// Build: g++ -O2 -I/usr/include/qm-dsp -o qmbeats qmbeats.cpp -lqm-dsp
#include <qm-dsp/dsp/onsets/DetectionFunction.h>
#include <qm-dsp/dsp/tempotracking/TempoTrackV2.h>
#include <cstdio>
#include <vector>
int main(int argc, char** argv) {
    const double rate = 44100; const unsigned step = 512, frame = 1024;
    double offset = argc > 1 ? atof(argv[1]) : 0.0;
    std::vector<float> pcm; float buf[65536]; size_t n;
    while ((n = fread(buf, sizeof(float), 65536, stdin)) > 0) pcm.insert(pcm.end(), buf, buf + n);
    DFConfig c; c.stepSize = step; c.frameLength = frame; c.DFType = DF_COMPLEXSD; c.dbRise = 3;
    c.adaptiveWhitening = false; c.whiteningRelaxCoeff = -1; c.whiteningFloor = -1;
    DetectionFunction df(c);
    std::vector<double> values, window(frame);
    for (size_t start = 0; start + frame <= pcm.size(); start += step) {
        for (unsigned i = 0; i < frame; i++) window[i] = pcm[start + i];
        values.push_back(df.processTimeDomain(window.data()));
    }
    std::vector<double> d(values.begin() + (values.size() > 2 ? 2 : 0), values.end());
    TempoTrackV2 tt(rate, step);
    std::vector<double> periods(d.size()), tempi, beats;
    tt.calculateBeatPeriod(d, periods, tempi);
    tt.calculateBeats(d, periods, beats);
    for (double b : beats) printf("%.4f\n", (b + 2) * step / rate + offset);
    return 0;
}
