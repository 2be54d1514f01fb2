/*
 * Checks how code modules are accepted from raw bytes. LoadMetadata compares an image with the
 * library of the same name in the running program and answers with a result code, while Load
 * brings a module into the process and throws when it refuses one. Images come from the runtime's
 * own folder or from EmittedModule, which builds small ones on the spot. The engine fixture is not
 * used, since no frame has to run.
 */
using System.Reflection;
using Engine.Modules;

namespace Engine.Tests.Modules;

public class CodeModulesTests
{
    /// <summary>
    /// The folder of the core library is that of the running runtime, so the bytes belong to the
    /// same build as the program's copy.
    /// </summary>
    private static byte[] RuntimeLibrary(string name) =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, name + ".dll"));

    [Theory]
    [InlineData("System.Private.CoreLib", MetadataMode.SuperSet)]
    [InlineData("System.Private.CoreLib", MetadataMode.Consistent)]
    [InlineData("System.Runtime", MetadataMode.SuperSet)]
    [InlineData("System.Collections", MetadataMode.Consistent)]
    public void The_programs_own_libraries_pass_in_either_mode(string library, MetadataMode mode) =>
        Assert.Equal(MetadataLoadResult.Ok, CodeModules.LoadMetadata(RuntimeLibrary(library), mode));

    [Fact]
    public void Images_that_do_not_fit_the_program_are_answered_by_name()
    {
        Assert.Equal(MetadataLoadResult.BadImageFormat, CodeModules.LoadMetadata([1, 2, 3, 4], MetadataMode.SuperSet));
        Assert.Equal(MetadataLoadResult.BadImageFormat, CodeModules.LoadMetadata([], MetadataMode.SuperSet));
        // A library of that name with fewer types than the program's copy.
        Assert.Equal(MetadataLoadResult.MissingTypes,
            CodeModules.LoadMetadata(EmittedModule.Build("System.Collections", Guid.NewGuid(), "Only"), MetadataMode.SuperSet));
        Assert.Equal(MetadataLoadResult.LibraryNotFound,
            CodeModules.LoadMetadata(EmittedModule.Build("no.such.library", Guid.NewGuid()), MetadataMode.SuperSet));
        // This image passes in the theory above, so the unknown mode alone decides the answer.
        Assert.Equal(MetadataLoadResult.UnknownMode, CodeModules.LoadMetadata(RuntimeLibrary("System.Runtime"), (MetadataMode)0));
    }

    [Fact]
    public void A_loaded_module_is_listed_and_finds_its_types_by_full_name()
    {
        // The fresh GUID keeps the name from meeting a module that another test has loaded into
        // the same process.
        string name = "emitted_" + Guid.NewGuid().ToString("N");
        Assembly module = CodeModules.Load(EmittedModule.Build(name, Guid.NewGuid(), "sys", "ConfigManager"));

        Assert.Same(module, Assert.Single(CodeModules.Loaded(), m => m.ShortName == name).Assembly);
        Assert.Equal("sys", CodeModules.FindType(module, "sys")!.FullName);
        Assert.NotNull(CodeModules.FindType(module, "ConfigManager"));
        // Names are matched by case: sys is found, Sys is not.
        Assert.Null(CodeModules.FindType(module, "Sys"));
        Assert.Null(CodeModules.FindType(module, "absent"));
    }

    [Fact]
    public void The_same_module_twice_is_one_module_and_another_build_under_its_name_is_refused()
    {
        string name = "emitted_" + Guid.NewGuid().ToString("N");
        byte[] image = EmittedModule.Build(name, Guid.NewGuid(), "sys");
        Assembly first = CodeModules.Load(image);

        Assert.Same(first, CodeModules.Load(image));
        // Name and type are the same; the differing module version id alone marks it as another
        // build.
        Assert.Throws<InvalidOperationException>(() => CodeModules.Load(EmittedModule.Build(name, Guid.NewGuid(), "sys")));
        Assert.Single(CodeModules.Loaded(), m => m.ShortName == name);
        // The program's own modules cannot be replaced by downloaded bytes either.
        Assert.Throws<InvalidOperationException>(() => CodeModules.Load(EmittedModule.Build("Engine", Guid.NewGuid())));
        Assert.Throws<BadImageFormatException>(() => CodeModules.Load([1, 2, 3]));
    }
}
