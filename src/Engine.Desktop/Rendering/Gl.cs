/*
 * Gives the renderer static C# methods for OpenGL by calling through raw function pointers held in
 * private static fields. Load has to run first, with a context open: it asks the raylib library
 * for each exported glad variable, reads the address stored there and keeps it in the matching
 * field. From then on a wrapper such as Viewport only forwards its arguments through its field,
 * with no check of arguments, context or GL errors. Because the fields are shared by the whole
 * process, a later Load replaces the addresses for every caller at once. The constants at the end
 * are the numeric codes those wrappers take.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// OpenGL entry points, taken from the function pointers that the window library's loader filled
/// when the window opened. The renderer draws through these directly; the window library keeps
/// its own state for its 2D drawing, which <see cref="DesktopRenderer"/> restores after each pass.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// Each field's type spells out the native signature by hand, return type last, and the same
    /// signature is repeated in the cast inside Load. The compiler checks that field and cast
    /// agree, but not that either matches the C function; a wrong parameter type or count corrupts
    /// the call at run time. To add a function, add the field, its line in Load and a wrapper.
    /// </summary>
    static delegate* unmanaged<int, int, int, int, void> pViewport;
    static delegate* unmanaged<int, int, int, int, void> pScissor;
    static delegate* unmanaged<uint, void> pEnable;
    static delegate* unmanaged<uint, void> pDisable;
    static delegate* unmanaged<float, float, float, float, void> pClearColor;
    static delegate* unmanaged<double, void> pClearDepth;
    static delegate* unmanaged<uint, void> pClear;
    /// <summary>
    /// GL's boolean is one byte, so flags are declared as byte and callers pass 0 or 1 instead of a
    /// C# bool.
    /// </summary>
    static delegate* unmanaged<byte, byte, byte, byte, void> pColorMask;
    static delegate* unmanaged<byte, void> pDepthMask;
    static delegate* unmanaged<uint, void> pDepthFunc;
    static delegate* unmanaged<uint, void> pCullFace;
    static delegate* unmanaged<uint, void> pFrontFace;
    static delegate* unmanaged<uint, uint, void> pBlendFunc;
    static delegate* unmanaged<uint, uint, uint, uint, void> pBlendFuncSeparate;
    static delegate* unmanaged<uint, void> pBlendEquation;
    static delegate* unmanaged<float, float, void> pPolygonOffset;
    static delegate* unmanaged<float, void> pLineWidth;
    static delegate* unmanaged<uint, int, void> pPixelStorei;
    static delegate* unmanaged<uint, int*, void> pGetIntegerv;
    static delegate* unmanaged<void> pFinish;
    static delegate* unmanaged<int, uint*, void> pGenQueries;
    static delegate* unmanaged<uint, uint, void> pBeginQuery;
    static delegate* unmanaged<uint, void> pEndQuery;
    static delegate* unmanaged<uint, uint, uint*, void> pGetQueryObjectuiv;
    static delegate* unmanaged<uint, byte*> pGetString;
    static delegate* unmanaged<uint> pGetError;
    static delegate* unmanaged<int, uint*, void> pGenVertexArrays;
    static delegate* unmanaged<int, uint*, void> pDeleteVertexArrays;
    static delegate* unmanaged<uint, void> pBindVertexArray;
    static delegate* unmanaged<int, uint*, void> pGenBuffers;
    static delegate* unmanaged<int, uint*, void> pDeleteBuffers;
    static delegate* unmanaged<uint, uint, void> pBindBuffer;
    /// <summary>
    /// GL declares buffer sizes and offsets as pointer-sized integers, hence nint here: with int,
    /// the signature would differ from the native one in a 64-bit process.
    /// </summary>
    static delegate* unmanaged<uint, nint, void*, uint, void> pBufferData;
    static delegate* unmanaged<uint, nint, nint, void*, void> pBufferSubData;
    static delegate* unmanaged<uint, int, uint, byte, int, nint, void> pVertexAttribPointer;
    static delegate* unmanaged<uint, void> pEnableVertexAttribArray;
    static delegate* unmanaged<uint, void> pDisableVertexAttribArray;
    static delegate* unmanaged<uint, uint, void> pVertexAttribDivisor;
    static delegate* unmanaged<uint, float, float, float, float, void> pVertexAttrib4f;
    static delegate* unmanaged<uint, int, uint, nint, void> pDrawElements;
    static delegate* unmanaged<uint, int, uint, nint, int, void> pDrawElementsInstanced;
    /// <summary>
    /// This is the one pointer that may stay null after a successful Load, because it is read
    /// through LoadOptional; HasBaseInstance is simply a null test on it.
    /// </summary>
    static delegate* unmanaged<uint, int, uint, nint, int, uint, void> pDrawElementsInstancedBaseInstance;
    static delegate* unmanaged<uint, int, int, void> pDrawArrays;
    static delegate* unmanaged<uint, int, int, int, void> pDrawArraysInstanced;
    static delegate* unmanaged<uint, uint> pCreateShader;
    static delegate* unmanaged<uint, int, byte**, int*, void> pShaderSource;
    static delegate* unmanaged<uint, void> pCompileShader;
    static delegate* unmanaged<uint, uint, int*, void> pGetShaderiv;
    static delegate* unmanaged<uint, int, int*, byte*, void> pGetShaderInfoLog;
    static delegate* unmanaged<uint, void> pDeleteShader;
    static delegate* unmanaged<uint> pCreateProgram;
    static delegate* unmanaged<uint, uint, void> pAttachShader;
    static delegate* unmanaged<uint, uint, byte*, void> pBindAttribLocation;
    static delegate* unmanaged<uint, void> pLinkProgram;
    static delegate* unmanaged<uint, uint, int*, void> pGetProgramiv;
    static delegate* unmanaged<uint, int, int*, byte*, void> pGetProgramInfoLog;
    static delegate* unmanaged<uint, void> pDeleteProgram;
    static delegate* unmanaged<uint, void> pUseProgram;
    static delegate* unmanaged<uint, byte*, int> pGetUniformLocation;
    static delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> pGetActiveUniform;
    static delegate* unmanaged<uint, int, float*, void> pGetUniformfv;
    static delegate* unmanaged<uint, int, int*, void> pGetUniformiv;
    static delegate* unmanaged<int, int, void> pUniform1i;
    static delegate* unmanaged<int, float, void> pUniform1f;
    static delegate* unmanaged<int, float, float, void> pUniform2f;
    static delegate* unmanaged<int, float, float, float, void> pUniform3f;
    static delegate* unmanaged<int, float, float, float, float, void> pUniform4f;
    static delegate* unmanaged<int, int, float*, void> pUniform4fv;
    static delegate* unmanaged<int, int, byte, float*, void> pUniformMatrix4fv;
    static delegate* unmanaged<uint, void> pActiveTexture;
    static delegate* unmanaged<uint, uint, void> pBindTexture;
    static delegate* unmanaged<int, uint*, void> pGenTextures;
    static delegate* unmanaged<int, uint*, void> pDeleteTextures;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> pTexImage2D;
    static delegate* unmanaged<uint, uint, int, void> pTexParameteri;
    static delegate* unmanaged<uint, void> pGenerateMipmap;
    static delegate* unmanaged<int, uint*, void> pGenFramebuffers;
    static delegate* unmanaged<int, uint*, void> pDeleteFramebuffers;
    static delegate* unmanaged<uint, uint, void> pBindFramebuffer;
    static delegate* unmanaged<uint, uint, uint, uint, int, void> pFramebufferTexture2D;
    static delegate* unmanaged<uint, uint, uint, uint, void> pFramebufferRenderbuffer;
    static delegate* unmanaged<uint, uint> pCheckFramebufferStatus;
    static delegate* unmanaged<int, uint*, void> pGenRenderbuffers;
    static delegate* unmanaged<int, uint*, void> pDeleteRenderbuffers;
    static delegate* unmanaged<uint, uint, void> pBindRenderbuffer;
    static delegate* unmanaged<uint, uint, int, int, void> pRenderbufferStorage;
    static delegate* unmanaged<uint, int, uint, int, int, void> pRenderbufferStorageMultisample;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> pBlitFramebuffer;
    static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> pReadPixels;
    static delegate* unmanaged<uint, void> pReadBuffer;
    static delegate* unmanaged<uint, void> pDrawBuffer;

    /// <summary>
    /// Set on the last line of Load, so a first Load that throws halfway, on a missing function,
    /// leaves this false even though some pointers are already filled.
    /// </summary>
    static bool loaded;

    public static bool Loaded => loaded;

    /// <summary>
    /// Reads the entry points once the window (and with it the GL context) exists, again for every
    /// window: closing one unloads the GL library, and the next may map it elsewhere.
    /// </summary>
    public static void Load()
    {
        // Resolving the name against the Raylib_cs assembly applies the same search rules as that
        // assembly's own native imports. It matters that this is the same raylib module that
        // opened the window: another copy would have its own glad variables, which nobody had
        // filled.
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        pViewport = (delegate* unmanaged<int, int, int, int, void>)Load(lib, "glad_glViewport");
        pScissor = (delegate* unmanaged<int, int, int, int, void>)Load(lib, "glad_glScissor");
        pEnable = (delegate* unmanaged<uint, void>)Load(lib, "glad_glEnable");
        pDisable = (delegate* unmanaged<uint, void>)Load(lib, "glad_glDisable");
        pClearColor = (delegate* unmanaged<float, float, float, float, void>)Load(lib, "glad_glClearColor");
        pClearDepth = (delegate* unmanaged<double, void>)Load(lib, "glad_glClearDepth");
        pClear = (delegate* unmanaged<uint, void>)Load(lib, "glad_glClear");
        pColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Load(lib, "glad_glColorMask");
        pDepthMask = (delegate* unmanaged<byte, void>)Load(lib, "glad_glDepthMask");
        pDepthFunc = (delegate* unmanaged<uint, void>)Load(lib, "glad_glDepthFunc");
        pCullFace = (delegate* unmanaged<uint, void>)Load(lib, "glad_glCullFace");
        pFrontFace = (delegate* unmanaged<uint, void>)Load(lib, "glad_glFrontFace");
        pBlendFunc = (delegate* unmanaged<uint, uint, void>)Load(lib, "glad_glBlendFunc");
        pBlendFuncSeparate = (delegate* unmanaged<uint, uint, uint, uint, void>)Load(lib, "glad_glBlendFuncSeparate");
        pBlendEquation = (delegate* unmanaged<uint, void>)Load(lib, "glad_glBlendEquation");
        pPolygonOffset = (delegate* unmanaged<float, float, void>)Load(lib, "glad_glPolygonOffset");
        pLineWidth = (delegate* unmanaged<float, void>)Load(lib, "glad_glLineWidth");
        pPixelStorei = (delegate* unmanaged<uint, int, void>)Load(lib, "glad_glPixelStorei");
        pGetIntegerv = (delegate* unmanaged<uint, int*, void>)Load(lib, "glad_glGetIntegerv");
        pFinish = (delegate* unmanaged<void>)Load(lib, "glad_glFinish");
        pGenQueries = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glGenQueries");
        pBeginQuery = (delegate* unmanaged<uint, uint, void>)Load(lib, "glad_glBeginQuery");
        pEndQuery = (delegate* unmanaged<uint, void>)Load(lib, "glad_glEndQuery");
        pGetQueryObjectuiv = (delegate* unmanaged<uint, uint, uint*, void>)Load(lib, "glad_glGetQueryObjectuiv");
        pGetString = (delegate* unmanaged<uint, byte*>)Load(lib, "glad_glGetString");
        pGetError = (delegate* unmanaged<uint>)Load(lib, "glad_glGetError");
        pGenVertexArrays = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glGenVertexArrays");
        pDeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glDeleteVertexArrays");
        pBindVertexArray = (delegate* unmanaged<uint, void>)Load(lib, "glad_glBindVertexArray");
        pGenBuffers = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glGenBuffers");
        pDeleteBuffers = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glDeleteBuffers");
        pBindBuffer = (delegate* unmanaged<uint, uint, void>)Load(lib, "glad_glBindBuffer");
        pBufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Load(lib, "glad_glBufferData");
        pBufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Load(lib, "glad_glBufferSubData");
        pVertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)Load(lib, "glad_glVertexAttribPointer");
        pEnableVertexAttribArray = (delegate* unmanaged<uint, void>)Load(lib, "glad_glEnableVertexAttribArray");
        pDisableVertexAttribArray = (delegate* unmanaged<uint, void>)Load(lib, "glad_glDisableVertexAttribArray");
        pVertexAttribDivisor = (delegate* unmanaged<uint, uint, void>)Load(lib, "glad_glVertexAttribDivisor");
        pVertexAttrib4f = (delegate* unmanaged<uint, float, float, float, float, void>)Load(lib, "glad_glVertexAttrib4f");
        pDrawElements = (delegate* unmanaged<uint, int, uint, nint, void>)Load(lib, "glad_glDrawElements");
        pDrawElementsInstanced = (delegate* unmanaged<uint, int, uint, nint, int, void>)Load(lib, "glad_glDrawElementsInstanced");
        // Read with LoadOptional because the function entered core OpenGL only in version 4.2;
        // going through Load here would make older contexts fail at startup instead of merely
        // reporting HasBaseInstance as false.
        pDrawElementsInstancedBaseInstance = (delegate* unmanaged<uint, int, uint, nint, int, uint, void>)LoadOptional(lib, "glad_glDrawElementsInstancedBaseInstance");
        pDrawArrays = (delegate* unmanaged<uint, int, int, void>)Load(lib, "glad_glDrawArrays");
        pDrawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)Load(lib, "glad_glDrawArraysInstanced");
        pCreateShader = (delegate* unmanaged<uint, uint>)Load(lib, "glad_glCreateShader");
        pShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Load(lib, "glad_glShaderSource");
        pCompileShader = (delegate* unmanaged<uint, void>)Load(lib, "glad_glCompileShader");
        pGetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Load(lib, "glad_glGetShaderiv");
        pGetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Load(lib, "glad_glGetShaderInfoLog");
        pDeleteShader = (delegate* unmanaged<uint, void>)Load(lib, "glad_glDeleteShader");
        pCreateProgram = (delegate* unmanaged<uint>)Load(lib, "glad_glCreateProgram");
        pAttachShader = (delegate* unmanaged<uint, uint, void>)Load(lib, "glad_glAttachShader");
        pBindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)Load(lib, "glad_glBindAttribLocation");
        pLinkProgram = (delegate* unmanaged<uint, void>)Load(lib, "glad_glLinkProgram");
        pGetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Load(lib, "glad_glGetProgramiv");
        pGetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Load(lib, "glad_glGetProgramInfoLog");
        pDeleteProgram = (delegate* unmanaged<uint, void>)Load(lib, "glad_glDeleteProgram");
        pUseProgram = (delegate* unmanaged<uint, void>)Load(lib, "glad_glUseProgram");
        pGetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Load(lib, "glad_glGetUniformLocation");
        pGetActiveUniform = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)Load(lib, "glad_glGetActiveUniform");
        pGetUniformfv = (delegate* unmanaged<uint, int, float*, void>)Load(lib, "glad_glGetUniformfv");
        pGetUniformiv = (delegate* unmanaged<uint, int, int*, void>)Load(lib, "glad_glGetUniformiv");
        pUniform1i = (delegate* unmanaged<int, int, void>)Load(lib, "glad_glUniform1i");
        pUniform1f = (delegate* unmanaged<int, float, void>)Load(lib, "glad_glUniform1f");
        pUniform2f = (delegate* unmanaged<int, float, float, void>)Load(lib, "glad_glUniform2f");
        pUniform3f = (delegate* unmanaged<int, float, float, float, void>)Load(lib, "glad_glUniform3f");
        pUniform4f = (delegate* unmanaged<int, float, float, float, float, void>)Load(lib, "glad_glUniform4f");
        pUniform4fv = (delegate* unmanaged<int, int, float*, void>)Load(lib, "glad_glUniform4fv");
        pUniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Load(lib, "glad_glUniformMatrix4fv");
        pActiveTexture = (delegate* unmanaged<uint, void>)Load(lib, "glad_glActiveTexture");
        pBindTexture = (delegate* unmanaged<uint, uint, void>)Load(lib, "glad_glBindTexture");
        pGenTextures = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glGenTextures");
        pDeleteTextures = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glDeleteTextures");
        pTexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Load(lib, "glad_glTexImage2D");
        pTexParameteri = (delegate* unmanaged<uint, uint, int, void>)Load(lib, "glad_glTexParameteri");
        pGenerateMipmap = (delegate* unmanaged<uint, void>)Load(lib, "glad_glGenerateMipmap");
        pGenFramebuffers = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glGenFramebuffers");
        pDeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glDeleteFramebuffers");
        pBindFramebuffer = (delegate* unmanaged<uint, uint, void>)Load(lib, "glad_glBindFramebuffer");
        pFramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Load(lib, "glad_glFramebufferTexture2D");
        pFramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Load(lib, "glad_glFramebufferRenderbuffer");
        pCheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Load(lib, "glad_glCheckFramebufferStatus");
        pGenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glGenRenderbuffers");
        pDeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Load(lib, "glad_glDeleteRenderbuffers");
        pBindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Load(lib, "glad_glBindRenderbuffer");
        pRenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Load(lib, "glad_glRenderbufferStorage");
        pRenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Load(lib, "glad_glRenderbufferStorageMultisample");
        pBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Load(lib, "glad_glBlitFramebuffer");
        pReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Load(lib, "glad_glReadPixels");
        pReadBuffer = (delegate* unmanaged<uint, void>)Load(lib, "glad_glReadBuffer");
        pDrawBuffer = (delegate* unmanaged<uint, void>)Load(lib, "glad_glDrawBuffer");
        // Reached only when every required function above was found, since the Load helper throws
        // on the first one that is missing.
        loaded = true;
    }

    /// <summary>A function that older contexts lack: zero when this one has none.</summary>
    static nint LoadOptional(nint lib, string symbol) =>
        NativeLibrary.TryGetExport(lib, symbol, out var slot) ? *(nint*)slot : 0;

    /// <summary>Instanced draws can start at an instance other than the first (one upload of every instance a frame).</summary>
    public static bool HasBaseInstance => pDrawElementsInstancedBaseInstance != null;

    /// <summary>
    /// Fetches one required entry point in two steps, and either can fail: GetExport throws
    /// EntryPointNotFoundException when the library has no such variable, and the zero test below
    /// throws when the variable exists but holds no address.
    /// </summary>
    static nint Load(nint lib, string symbol)
    {
        // The export is the loader's variable that holds the function's address.
        var slot = NativeLibrary.GetExport(lib, symbol);
        // The extra dereference is essential. The export's address is where the variable lives,
        // not code; calling it directly would execute data. It also means the value is a snapshot,
        // so a pointer that glad changes later is not seen until Load runs again.
        var fn = *(nint*)slot;
        // A zero means glad has not filled the variable, either because no window has been opened
        // yet or because the driver lacks the function. The slice drops the five characters of
        // "glad_", so "glad_glViewport" is reported as "glViewport".
        if (fn == 0) throw new InvalidOperationException($"OpenGL function {symbol[5..]} is not available");
        return fn;
    }

    /// <summary>
    /// GL counts window coordinates from the bottom-left corner. For a rectangle given from the
    /// top, y becomes target height minus top minus h: in a target 600 high, a box 100 high that
    /// starts 50 from the top has y = 600 - 50 - 100 = 450. Scissor follows the same rule.
    /// </summary>
    public static void Viewport(int x, int y, int w, int h) => pViewport(x, y, w, h);
    public static void Scissor(int x, int y, int w, int h) => pScissor(x, y, w, h);
    public static void Enable(uint cap) => pEnable(cap);
    public static void Disable(uint cap) => pDisable(cap);
    public static void ClearColor(float r, float g, float b, float a) => pClearColor(r, g, b, a);
    public static void ClearDepth(double d) => pClearDepth(d);
    /// <summary>
    /// The mask joins buffer bits with OR, for example COLOR_BUFFER_BIT | DEPTH_BUFFER_BIT =
    /// 0x4100. A clear is still subject to the scissor rectangle, ColorMask and DepthMask, so with
    /// depth writes off the depth bit has no effect; turn DepthMask on before clearing depth.
    /// </summary>
    public static void Clear(uint mask) => pClear(mask);
    public static void ColorMask(byte r, byte g, byte b, byte a) => pColorMask(r, g, b, a);
    public static void DepthMask(byte flag) => pDepthMask(flag);
    public static void DepthFunc(uint func) => pDepthFunc(func);
    public static void CullFace(uint mode) => pCullFace(mode);
    public static void FrontFace(uint mode) => pFrontFace(mode);
    public static void BlendFunc(uint s, uint d) => pBlendFunc(s, d);
    /// <summary>
    /// Takes separate factors for colour (sc, dc) and alpha (sa, da), so the alpha stored in a
    /// target can follow a different rule from its colour. BlendFunc sets both pairs to the same
    /// factors and so overwrites what was set here.
    /// </summary>
    public static void BlendFuncSeparate(uint sc, uint dc, uint sa, uint da) => pBlendFuncSeparate(sc, dc, sa, da);
    public static void BlendEquation(uint mode) => pBlendEquation(mode);
    /// <summary>
    /// Shifts the depth of filled polygons by factor times their slope plus units times the
    /// smallest resolvable depth step. It only acts while POLYGON_OFFSET_FILL is enabled.
    /// </summary>
    public static void PolygonOffset(float factor, float units) => pPolygonOffset(factor, units);
    public static void LineWidth(float w) => pLineWidth(w);
    public static void PixelStorei(uint pname, int param) => pPixelStorei(pname, param);
    /// <summary>
    /// The caller's buffer must be large enough for the value asked for, as GL writes without
    /// knowing its size: FRAMEBUFFER_BINDING fills one int, VIEWPORT fills four (x, y, width,
    /// height). FrameRecording.Begin reserves exactly these.
    /// </summary>
    public static void GetIntegerv(uint pname, int* data) => pGetIntegerv(pname, data);
    /// <summary>
    /// Blocks the calling thread until the GPU has completed all earlier commands, so it costs real
    /// time wherever it is called.
    /// </summary>
    public static void Finish() => pFinish();
    public static void GenQueries(int n, uint* ids) => pGenQueries(n, ids);
    public static void BeginQuery(uint target, uint id) => pBeginQuery(target, id);
    public static void EndQuery(uint target) => pEndQuery(target);
    /// <summary>
    /// Asking for QUERY_RESULT waits until the GPU has finished the query, so reading it straight
    /// after EndQuery stalls the frame. The query must have been ended first.
    /// </summary>
    public static void GetQueryObjectuiv(uint id, uint name, uint* value) => pGetQueryObjectuiv(id, name, value);
    public static string GetString(uint name)
    {
        var p = pGetString(name);
        // GL owns the returned bytes, so they are decoded into a managed string here. GL returns
        // null for an unknown name or on error, and that becomes an empty string; callers
        // therefore never get null.
        return p == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)p) ?? "";
    }
    public const uint RENDERER = 0x1F01;
    /// <summary>
    /// Returns one recorded error and clears it, or 0 when none is left. Errors stay recorded until
    /// read, so a code seen here may come from a much earlier call; call it until it returns 0
    /// before testing a particular command.
    /// </summary>
    public static uint GetError() => pGetError();
    /// <summary>
    /// The Gen functions write n new names to the pointer, so it must have room for n values. The
    /// matching Delete functions read n names from it and skip any that are 0, which makes deleting
    /// a never-created object harmless.
    /// </summary>
    public static void GenVertexArrays(int n, uint* arrays) => pGenVertexArrays(n, arrays);
    public static void DeleteVertexArrays(int n, uint* arrays) => pDeleteVertexArrays(n, arrays);
    public static void BindVertexArray(uint array) => pBindVertexArray(array);
    public static void GenBuffers(int n, uint* buffers) => pGenBuffers(n, buffers);
    public static void DeleteBuffers(int n, uint* buffers) => pDeleteBuffers(n, buffers);
    public static void BindBuffer(uint target, uint buffer) => pBindBuffer(target, buffer);
    /// <summary>
    /// Replaces the whole storage of the buffer bound to target, dropping its old contents. A null
    /// data pointer reserves size bytes without filling them, which can then be written piece by
    /// piece with BufferSubData. Sizes are in bytes: 100 floats need 400.
    /// </summary>
    public static void BufferData(uint target, nint size, void* data, uint usage) => pBufferData(target, size, data, usage);
    /// <summary>
    /// Writes into storage that BufferData has already created; offset plus size must stay within
    /// it, otherwise GL records an error and changes nothing.
    /// </summary>
    public static void BufferSubData(uint target, nint offset, nint size, void* data) => pBufferSubData(target, offset, size, data);
    /// <summary>
    /// Records the buffer bound to ARRAY_BUFFER at this moment together with the layout, in the
    /// bound vertex array, so bind both beforehand. The offset is in bytes from the start of that
    /// buffer. A stride of 0 means tightly packed; for a position of 3 floats followed by 2 more
    /// floats, the stride is 20 and the second attribute starts at 12.
    /// </summary>
    public static void VertexAttribPointer(uint index, int size, uint type, byte normalized, int stride, nint offset) => pVertexAttribPointer(index, size, type, normalized, stride, offset);
    public static void EnableVertexAttribArray(uint index) => pEnableVertexAttribArray(index);
    public static void DisableVertexAttribArray(uint index) => pDisableVertexAttribArray(index);
    /// <summary>
    /// With divisor 0 the attribute advances per vertex; with 1 it advances once per instance. A
    /// mat4 attribute takes four consecutive locations, so a per-instance matrix needs the divisor
    /// set on all four.
    /// </summary>
    public static void VertexAttribDivisor(uint index, uint divisor) => pVertexAttribDivisor(index, divisor);
    /// <summary>
    /// Sets the constant value a shader input gets while its array is disabled. It belongs to the
    /// context and not to the vertex array, so it carries over to later draws until it is set
    /// again.
    /// </summary>
    public static void VertexAttrib4f(uint index, float x, float y, float z, float w) => pVertexAttrib4f(index, x, y, z, w);
    /// <summary>
    /// The indices argument is a byte offset into the element buffer of the bound vertex array, not
    /// an index number. Starting at index 300 with UNSIGNED_SHORT means passing 600, with
    /// UNSIGNED_INT 1200.
    /// </summary>
    public static void DrawElements(uint mode, int count, uint type, nint indices) => pDrawElements(mode, count, type, indices);
    public static void DrawElementsInstanced(uint mode, int count, uint type, nint indices, int instances) => pDrawElementsInstanced(mode, count, type, indices, instances);
    /// <summary>
    /// Call only when HasBaseInstance is true, since otherwise the pointer is null. The base shifts
    /// only attributes with a non-zero divisor: with divisor 1, 10 instances and base 40 read
    /// elements 40 to 49. The shader's gl_InstanceID still runs from 0 to 9.
    /// </summary>
    public static void DrawElementsInstancedBaseInstance(uint mode, int count, uint type, nint indices, int instances, uint baseInstance) =>
        pDrawElementsInstancedBaseInstance(mode, count, type, indices, instances, baseInstance);
    public static void DrawArrays(uint mode, int first, int count) => pDrawArrays(mode, first, count);
    public static void DrawArraysInstanced(uint mode, int first, int count, int instances) => pDrawArraysInstanced(mode, first, count, instances);
    public static uint CreateShader(uint type) => pCreateShader(type);
    /// <summary>
    /// With a null lengths pointer GL reads each string up to its zero byte; otherwise lengths
    /// gives the bytes to read. GL copies the source, so the memory may be released or unpinned
    /// once the call returns.
    /// </summary>
    public static void ShaderSource(uint shader, int count, byte** strings, int* lengths) => pShaderSource(shader, count, strings, lengths);
    public static void CompileShader(uint shader) => pCompileShader(shader);
    public static void GetShaderiv(uint shader, uint pname, int* param) => pGetShaderiv(shader, pname, param);
    /// <summary>
    /// GL writes at most max bytes including the closing zero, while the returned length leaves
    /// that zero out. INFO_LOG_LENGTH, in contrast, counts it, so a buffer of that size holds the
    /// entire log.
    /// </summary>
    public static void GetShaderInfoLog(uint shader, int max, int* length, byte* log) => pGetShaderInfoLog(shader, max, length, log);
    /// <summary>
    /// A shader still attached to a program is only marked for deletion and goes away once it is
    /// detached or the program is deleted, so it can be deleted right after linking.
    /// </summary>
    public static void DeleteShader(uint shader) => pDeleteShader(shader);
    public static uint CreateProgram() => pCreateProgram();
    public static void AttachShader(uint program, uint shader) => pAttachShader(program, shader);
    /// <summary>
    /// Only takes effect at the next LinkProgram, so it has to come between creating the program
    /// and linking it. The name must end in a zero byte.
    /// </summary>
    public static void BindAttribLocation(uint program, uint index, byte* name) => pBindAttribLocation(program, index, name);
    public static void LinkProgram(uint program) => pLinkProgram(program);
    public static void GetProgramiv(uint program, uint pname, int* param) => pGetProgramiv(program, pname, param);
    public static void GetProgramInfoLog(uint program, int max, int* length, byte* log) => pGetProgramInfoLog(program, max, length, log);
    public static void DeleteProgram(uint program) => pDeleteProgram(program);
    public static void UseProgram(uint program) => pUseProgram(program);
    /// <summary>
    /// Returns -1 when the program has no active uniform of that name, which includes one the
    /// shader compiler removed as unused. The Uniform setters ignore location -1, but the
    /// GetUniform readers raise a GL error for it, which is why FrameRecording.Capture skips
    /// negative locations.
    /// </summary>
    public static int GetUniformLocation(uint program, byte* name) => pGetUniformLocation(program, name);
    /// <summary>
    /// Walks uniforms by index, from 0 to ACTIVE_UNIFORMS - 1; an index is not a location. An array
    /// appears once, with size as its element count and usually a name ending in "[0]", so Capture
    /// turns a name "a[0]" of size 3 into a[0], a[1] and a[2] and looks up each one's location.
    /// </summary>
    public static void GetActiveUniform(uint program, uint index, int bufSize, int* length, int* size, uint* type, byte* name) =>
        pGetActiveUniform(program, index, bufSize, length, size, type, name);
    /// <summary>
    /// Writes as many floats as the uniform's type has, up to 16 for a mat4, so the buffer must fit
    /// the largest type that may be read. Unlike the setters below, it names its program and needs
    /// no UseProgram.
    /// </summary>
    public static void GetUniformfv(uint program, int location, float* values) => pGetUniformfv(program, location, values);
    public static void GetUniformiv(uint program, int location, int* values) => pGetUniformiv(program, location, values);
    /// <summary>
    /// This and the other Uniform setters act on the program currently in use, so call UseProgram
    /// first. Samplers are set through here too, with the plain unit number: 1, not TEXTURE0 + 1.
    /// </summary>
    public static void Uniform1i(int loc, int v) => pUniform1i(loc, v);
    public static void Uniform1f(int loc, float v) => pUniform1f(loc, v);
    public static void Uniform2f(int loc, float x, float y) => pUniform2f(loc, x, y);
    public static void Uniform3f(int loc, float x, float y, float z) => pUniform3f(loc, x, y, z);
    public static void Uniform4f(int loc, float x, float y, float z, float w) => pUniform4f(loc, x, y, z, w);
    public static void Uniform4fv(int loc, int count, float* v) => pUniform4fv(loc, count, v);
    /// <summary>
    /// GL expects columns one after another when transpose is 0. A Matrix4x4 lies in memory row by
    /// row but is built for row vectors, so its raw floats passed with transpose 0 already give the
    /// right matrix for column vectors in the shader.
    /// </summary>
    public static void UniformMatrix4fv(int loc, int count, byte transpose, float* v) => pUniformMatrix4fv(loc, count, transpose, v);
    /// <summary>
    /// Takes TEXTURE0 plus the unit, so unit 2 is 0x84C2. The choice persists and decides which
    /// unit BindTexture changes; Capture returns to unit 0 after its queries for that reason.
    /// </summary>
    public static void ActiveTexture(uint unit) => pActiveTexture(unit);
    public static void BindTexture(uint target, uint texture) => pBindTexture(target, texture);
    public static void GenTextures(int n, uint* textures) => pGenTextures(n, textures);
    public static void DeleteTextures(int n, uint* textures) => pDeleteTextures(n, textures);
    /// <summary>
    /// A null data pointer allocates the image without filling it, as for a render target.
    /// Otherwise rows are read at UNPACK_ALIGNMENT, 4 by default: an RGB byte image 3 pixels wide
    /// has 9 bytes a row, but GL steps 12 unless the alignment is set to 1. The internal format is
    /// a signed int in GL, so the uint constants need a cast here.
    /// </summary>
    public static void TexImage2D(uint target, int level, int internalFormat, int w, int h, int border, uint format, uint type, void* data) => pTexImage2D(target, level, internalFormat, w, h, border, format, type, data);
    public static void TexParameteri(uint target, uint pname, int param) => pTexParameteri(target, pname, param);
    public static void GenerateMipmap(uint target) => pGenerateMipmap(target);
    public static void GenFramebuffers(int n, uint* fbs) => pGenFramebuffers(n, fbs);
    public static void DeleteFramebuffers(int n, uint* fbs) => pDeleteFramebuffers(n, fbs);
    /// <summary>
    /// FRAMEBUFFER binds for both drawing and reading, while the DRAW and READ variants change just
    /// one side. Name 0 is the window's own framebuffer.
    /// </summary>
    public static void BindFramebuffer(uint target, uint fb) => pBindFramebuffer(target, fb);
    public static void FramebufferTexture2D(uint target, uint attachment, uint textarget, uint texture, int level) => pFramebufferTexture2D(target, attachment, textarget, texture, level);
    public static void FramebufferRenderbuffer(uint target, uint attachment, uint rbtarget, uint rb) => pFramebufferRenderbuffer(target, attachment, rbtarget, rb);
    /// <summary>
    /// Compare the result with FRAMEBUFFER_COMPLETE after attaching everything; drawing into an
    /// incomplete framebuffer only raises a GL error and leaves the target untouched.
    /// </summary>
    public static uint CheckFramebufferStatus(uint target) => pCheckFramebufferStatus(target);
    public static void GenRenderbuffers(int n, uint* rbs) => pGenRenderbuffers(n, rbs);
    public static void DeleteRenderbuffers(int n, uint* rbs) => pDeleteRenderbuffers(n, rbs);
    public static void BindRenderbuffer(uint target, uint rb) => pBindRenderbuffer(target, rb);
    public static void RenderbufferStorage(uint target, uint format, int w, int h) => pRenderbufferStorage(target, format, w, h);
    /// <summary>
    /// Asking for more samples than the context supports is an error, so limit the count by
    /// MAX_SAMPLES. All attachments of one framebuffer need matching sample counts to be complete.
    /// </summary>
    public static void RenderbufferStorageMultisample(uint target, int samples, uint format, int w, int h) => pRenderbufferStorageMultisample(target, samples, format, w, h);
    /// <summary>
    /// Copies from the READ_FRAMEBUFFER binding to the DRAW_FRAMEBUFFER one. The rectangles are
    /// given as two corners, not as width and height, and swapping y0 and y1 on one side flips the
    /// image. Depth or stencil bits require the NEAREST filter, and resolving a multisampled source
    /// requires both rectangles to be the same size.
    /// </summary>
    public static void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter) => pBlitFramebuffer(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, mask, filter);
    /// <summary>
    /// Fills data from the bottom row upwards, so an image file that starts at the top needs its
    /// rows reversed. The buffer must hold every row padded to PACK_ALIGNMENT; RGBA bytes need w *
    /// h * 4, for example 64 * 64 * 4 = 16384.
    /// </summary>
    public static void ReadPixels(int x, int y, int w, int h, uint format, uint type, void* data) => pReadPixels(x, y, w, h, format, type, data);
    public static void ReadBuffer(uint mode) => pReadBuffer(mode);
    /// <summary>
    /// A framebuffer with only a depth texture takes NONE here and in ReadBuffer. The setting is
    /// stored per framebuffer, so it applies to the one bound at the time.
    /// </summary>
    public static void DrawBuffer(uint mode) => pDrawBuffer(mode);

    // ---- constants ----
    public const uint DEPTH_BUFFER_BIT = 0x100, STENCIL_BUFFER_BIT = 0x400, COLOR_BUFFER_BIT = 0x4000;
    public const uint POINTS = 0, LINES = 1, LINE_STRIP = 3, TRIANGLES = 4, TRIANGLE_STRIP = 5;
    public const uint NEVER = 0x200, LESS = 0x201, EQUAL = 0x202, LEQUAL = 0x203, GREATER = 0x204, ALWAYS = 0x207;
    /// <summary>
    /// All codes are plain uint, so the compiler can't catch one passed in the wrong place: ZERO,
    /// POINTS and NONE are all 0, and ONE equals LINES. With SRC_ALPHA and ONE_MINUS_SRC_ALPHA, a
    /// source of 0.8 at alpha 0.25 over 0.4 gives 0.8 * 0.25 + 0.4 * 0.75 = 0.5.
    /// </summary>
    public const uint ZERO = 0, ONE = 1, SRC_COLOR = 0x300, ONE_MINUS_SRC_COLOR = 0x301, SRC_ALPHA = 0x302, ONE_MINUS_SRC_ALPHA = 0x303;
    public const uint DST_ALPHA = 0x304, ONE_MINUS_DST_ALPHA = 0x305, DST_COLOR = 0x306, ONE_MINUS_DST_COLOR = 0x307;
    public const uint FUNC_ADD = 0x8006;
    public const uint FRONT = 0x404, BACK = 0x405, FRONT_AND_BACK = 0x408, CW = 0x900, CCW = 0x901;
    public const uint CULL_FACE = 0xB44, DEPTH_TEST = 0xB71, BLEND = 0xBE2, SCISSOR_TEST = 0xC11, POLYGON_OFFSET_FILL = 0x8037;
    public const uint MULTISAMPLE = 0x809D, SAMPLE_ALPHA_TO_COVERAGE = 0x809E;
    /// <summary>
    /// These describe element types in vertex, index and pixel data, but INT and FLOAT are also
    /// what GetActiveUniform reports for scalar uniforms; Capture uses INT to choose the integer
    /// read.
    /// </summary>
    public const uint BYTE = 0x1400, UNSIGNED_BYTE = 0x1401, SHORT = 0x1402, UNSIGNED_SHORT = 0x1403, INT = 0x1404, UNSIGNED_INT = 0x1405, FLOAT = 0x1406, HALF_FLOAT = 0x140B;
    public const uint ARRAY_BUFFER = 0x8892, ELEMENT_ARRAY_BUFFER = 0x8893, STATIC_DRAW = 0x88E4, DYNAMIC_DRAW = 0x88E8, STREAM_DRAW = 0x88E0;
    public const uint VERTEX_SHADER = 0x8B31, FRAGMENT_SHADER = 0x8B30, COMPILE_STATUS = 0x8B81, LINK_STATUS = 0x8B82, INFO_LOG_LENGTH = 0x8B84;
    /// <summary>
    /// The six cube faces have consecutive codes from POSITIVE_X, in the order +X, -X, +Y, -Y, +Z,
    /// -Z, so face i is POSITIVE_X + i, up to 0x851A. Images go to a face code, while binding and
    /// parameters use TEXTURE_CUBE_MAP.
    /// </summary>
    public const uint TEXTURE_2D = 0xDE1, TEXTURE_CUBE_MAP = 0x8513, TEXTURE_CUBE_MAP_POSITIVE_X = 0x8515;
    public const uint TEXTURE0 = 0x84C0;
    public const uint TEXTURE_MAG_FILTER = 0x2800, TEXTURE_MIN_FILTER = 0x2801, TEXTURE_WRAP_S = 0x2802, TEXTURE_WRAP_T = 0x2803, TEXTURE_WRAP_R = 0x8072;
    /// <summary>
    /// The two MIPMAP modes are valid only for the minifying filter and need a full mipmap chain,
    /// for example from GenerateMipmap; without one the texture is incomplete and does not sample
    /// as expected.
    /// </summary>
    public const uint NEAREST = 0x2600, LINEAR = 0x2601, LINEAR_MIPMAP_LINEAR = 0x2703, LINEAR_MIPMAP_NEAREST = 0x2701;
    public const uint REPEAT = 0x2901, CLAMP_TO_EDGE = 0x812F, MIRRORED_REPEAT = 0x8370;
    /// <summary>
    /// A depth texture read through SAMPLER_2D_SHADOW needs its compare mode set to
    /// COMPARE_REF_TO_TEXTURE; the lookup then returns the result of the comparison instead of the
    /// stored depth.
    /// </summary>
    public const uint TEXTURE_COMPARE_MODE = 0x884C, TEXTURE_COMPARE_FUNC = 0x884D, COMPARE_REF_TO_TEXTURE = 0x884E;
    public const uint RGBA = 0x1908, RGB = 0x1907, RED = 0x1903, DEPTH_COMPONENT = 0x1902, RGBA8 = 0x8058, RGBA16F = 0x881A, RGBA32F = 0x8814, R8 = 0x8229, R32F = 0x822E;
    public const uint DEPTH_COMPONENT24 = 0x81A6, DEPTH24_STENCIL8 = 0x88F0, DEPTH_STENCIL = 0x84F9, UNSIGNED_INT_24_8 = 0x84FA;
    public const uint FRAMEBUFFER = 0x8D40, READ_FRAMEBUFFER = 0x8CA8, DRAW_FRAMEBUFFER = 0x8CA9, RENDERBUFFER = 0x8D41;
    public const uint COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_ATTACHMENT = 0x8D00, DEPTH_STENCIL_ATTACHMENT = 0x821A, FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const uint PACK_ALIGNMENT = 0xD05, UNPACK_ALIGNMENT = 0xCF5;
    public const uint SAMPLES_PASSED = 0x8914, QUERY_RESULT = 0x8866;
    /// <summary>
    /// FRAMEBUFFER_BINDING reports the framebuffer bound for drawing, so Begin records the draw
    /// target even when a different one is bound for reading.
    /// </summary>
    public const uint SAMPLES = 0x80A9, SAMPLE_BUFFERS = 0x80A8, MAX_SAMPLES = 0x8D57, FRAMEBUFFER_BINDING = 0x8CA6, VIEWPORT = 0xBA2;
    public const uint ACTIVE_UNIFORMS = 0x8B86, TEXTURE_BINDING_2D = 0x8069, TEXTURE_BINDING_CUBE_MAP = 0x8514;
    /// <summary>
    /// Capture uses these in patterns and in a switch, which accept only constants, to find how
    /// many floats a value has. A type missing from that switch counts as one float, so adding a
    /// vector or matrix type here also means adding its size there.
    /// </summary>
    public const uint FLOAT_VEC2 = 0x8B50, FLOAT_VEC3 = 0x8B51, FLOAT_VEC4 = 0x8B52, FLOAT_MAT4 = 0x8B5C;
    public const uint SAMPLER_2D = 0x8B5E, SAMPLER_CUBE = 0x8B60, SAMPLER_2D_SHADOW = 0x8B62;
    public const uint BACK_LEFT = 0x402, NONE = 0;
}
