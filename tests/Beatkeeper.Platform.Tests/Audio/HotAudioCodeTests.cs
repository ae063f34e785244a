/*
 * Checks HotAudioCode.Groups against the assembly in both directions: a type of the audio
 * namespaces with methods optimised at first call must be listed, and a listed type must have such
 * methods and get through Compile.
 */
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

public class HotAudioCodeTests
{
    [Fact]
    public void Every_audio_method_compiled_optimised_at_its_first_call_is_compiled_at_start()
    {
        var listed = HotAudioCode.Groups.SelectMany(g => g).ToHashSet();
        // The namespace test is a prefix, so Beatkeeper.Platform.Audio.Synth counts too; types
        // with open generic parameters are left out.
        var missed = typeof(HotAudioCode).Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Beatkeeper.Platform.Audio", StringComparison.Ordinal) == true && !t.ContainsGenericParameters)
            .Where(t => !listed.Contains(t) && HotAudioCode.OptimisedAtFirstCall(t).Count > 0)
            .Select(t => t.FullName)
            .ToList();

        Assert.Empty(missed);
    }

    [Fact]
    public void Each_listed_type_has_such_methods_and_they_compile()
    {
        foreach (var group in HotAudioCode.Groups)
        {
            foreach (var type in group) Assert.NotEmpty(HotAudioCode.OptimisedAtFirstCall(type));
            HotAudioCode.Compile(group);
        }
    }
}
