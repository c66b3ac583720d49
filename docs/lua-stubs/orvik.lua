---@meta
-- What Lua sees of the host, for the Lua language server. Generated from src/Orvik/host/LuaExposure.cs:
-- dotnet run --project tools/Orvik.LuaApi -- .
-- Enumerations are integers; byte arrays are strings; a Lua function stands for any delegate.

---@class HostEvent
---@field Add fun(self: HostEvent, f: function)
---@field Remove fun(self: HostEvent, f: function)

Orvik = {}
Engine = {}
Engine.Animation = {}
Engine.Particles = {}
Engine.Skeletal = {}
Engine.Tilemaps = {}
Engine.Tweening = {}
Engine.UI = {}
Engine.Web = {}
Orvik.Content = {}
Orvik.Lua = {}
Orvik.Lua.Builtins = {}

---@class Engine.Animation.AnimationClip : Engine.EngineObject
---@field Curves Engine.Animation.ClipCurve[]
---@field Length number
---@field Loop boolean
---@field MaxFileBytes integer
---@overload fun(name: string, length: number, loop: boolean, curves: Engine.Animation.ClipCurve[]): Engine.Animation.AnimationClip
Engine.Animation.AnimationClip = {}

---@param utf8 any
---@param name string
---@return Engine.Animation.AnimationClip
function Engine.Animation.AnimationClip.Parse(utf8, name) end

---@param root Engine.SceneObject
---@param time number
function Engine.Animation.AnimationClip:Sample(root, time) end

---@class Engine.Animation.AnimationClipException
---@overload fun(message: string): Engine.Animation.AnimationClipException
Engine.Animation.AnimationClipException = {}

---@class Engine.Animation.AnimationCurve
---@field Keys Engine.Animation.Keyframe[]
---@overload fun(keys: Engine.Animation.Keyframe[]): Engine.Animation.AnimationCurve
Engine.Animation.AnimationCurve = {}

---@param time number
---@return number
function Engine.Animation.AnimationCurve:Evaluate(time) end

---@class Engine.Animation.Animator : Engine.Behaviour
---@field CurrentStateHash integer
---@field NormalizedTime number
---@field Speed number
---@field States Engine.Animation.AnimatorState[]
---@overload fun(): Engine.Animation.Animator
Engine.Animation.Animator = {}

---@param name string
---@return integer
function Engine.Animation.Animator.StringToHash(name) end

---@param stateHash integer
---@return boolean
function Engine.Animation.Animator:HasState(stateHash) end

---@param stateHash integer
---@param layer? integer
---@param normalizedTime? number
---@overload fun(self: Engine.Animation.Animator, stateName: string, layer?: integer, normalizedTime?: number)
function Engine.Animation.Animator:Play(stateHash, layer, normalizedTime) end

---@class Engine.Animation.AnimatorState
---@field Clip Engine.Animation.AnimationClip
---@field Name string
---@field NameHash integer
---@field Speed number
---@overload fun(): Engine.Animation.AnimatorState
Engine.Animation.AnimatorState = {}

---@class Engine.Animation.ClipCurve
---@field Curve Engine.Animation.AnimationCurve
---@field Path string
---@field Property Engine.Animation.ClipProperty
---@overload fun(Path: string, Property: Engine.Animation.ClipProperty, Curve: Engine.Animation.AnimationCurve): Engine.Animation.ClipCurve
Engine.Animation.ClipCurve = {}

---@return string
---@return Engine.Animation.ClipProperty
---@return Engine.Animation.AnimationCurve
function Engine.Animation.ClipCurve:Deconstruct() end

---@param other Engine.Animation.ClipCurve
---@return boolean
function Engine.Animation.ClipCurve:Equals(other) end

---@enum Engine.Animation.ClipProperty
Engine.Animation.ClipProperty = {
    PositionX = 0,
    PositionY = 1,
    PositionZ = 2,
    ScaleX = 3,
    ScaleY = 4,
    ScaleZ = 5,
    RotationX = 6,
    RotationY = 7,
    RotationZ = 8,
    Alpha = 9,
}

---@class Engine.Animation.Keyframe
---@field Time number
---@field Value number
---@overload fun(): Engine.Animation.Keyframe
---@overload fun(Time: number, Value: number): Engine.Animation.Keyframe
Engine.Animation.Keyframe = {}

---@return number
---@return number
function Engine.Animation.Keyframe:Deconstruct() end

---@param other Engine.Animation.Keyframe
---@return boolean
function Engine.Animation.Keyframe:Equals(other) end

---@class Engine.Application
---@field DeviceUniqueIdentifier string
---@field IsAndroid boolean
---@field IsEditor boolean
---@field IsFocused boolean
---@field IsIos boolean
---@field IsMobilePlatform boolean
---@field IsPaused boolean
---@field IsPlaying boolean
---@field PersistentDataPath string
---@field PlatformName string
---@field RunInBackground boolean
---@field TargetFrameRate integer
---@field TemporaryCachePath string
---@field Version string
Engine.Application = {}

function Engine.Application.Quit() end

---@class Engine.AssetKey
---@field Address string
---@field Guid string
---@overload fun(): Engine.AssetKey
---@overload fun(Address: string, Guid: string): Engine.AssetKey
Engine.AssetKey = {}

---@return string
---@return string
function Engine.AssetKey:Deconstruct() end

---@param other Engine.AssetKey
---@return boolean
function Engine.AssetKey:Equals(other) end

---@class Engine.Behaviour : Engine.Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
Engine.Behaviour = {}

---@param routine any
---@return Engine.FrameTask
function Engine.Behaviour:StartTask(routine) end

function Engine.Behaviour:StopAllTasks() end

---@param task Engine.FrameTask
function Engine.Behaviour:StopTask(task) end

---@class Engine.BlobShadow : Engine.Renderer
---@field FalloffTexture Engine.Texture
---@field Offset Engine.Vector3
---@field Opacity number
---@field Radius Engine.Vector2
---@overload fun(): Engine.BlobShadow
Engine.BlobShadow = {}

---@class Engine.Bounds
---@field Center Engine.Vector3
---@field Extents Engine.Vector3
---@field Max Engine.Vector3
---@field Min Engine.Vector3
---@field Size Engine.Vector3
---@overload fun(): Engine.Bounds
---@overload fun(center: Engine.Vector3, size: Engine.Vector3): Engine.Bounds
Engine.Bounds = {}

---@param p Engine.Vector3
---@return Engine.Vector3
function Engine.Bounds:ClosestPoint(p) end

---@param p Engine.Vector3
---@return boolean
function Engine.Bounds:Contains(p) end

---@param other Engine.Bounds
---@overload fun(self: Engine.Bounds, point: Engine.Vector3)
function Engine.Bounds:Encapsulate(other) end

---@param other Engine.Bounds
---@return boolean
function Engine.Bounds:Equals(other) end

---@param amount number
function Engine.Bounds:Expand(amount) end

---@param ray Engine.Ray
---@return boolean
---@overload fun(self: Engine.Bounds, ray: Engine.Ray): boolean, number
function Engine.Bounds:IntersectRay(ray) end

---@param ray Engine.Ray
---@return boolean
---@return Engine.Vector3
function Engine.Bounds:IntersectRayReturnPt(ray) end

---@param other Engine.Bounds
---@return boolean
function Engine.Bounds:Intersects(other) end

---@param min Engine.Vector3
---@param max Engine.Vector3
function Engine.Bounds:SetMinMax(min, max) end

---@param p Engine.Vector3
---@return number
function Engine.Bounds:SqrDistance(p) end

---@class Engine.BoxCollider2D : Engine.Collider2D
---@field Size Engine.Vector2
---@overload fun(): Engine.BoxCollider2D
Engine.BoxCollider2D = {}

---@class Engine.BuiltinResources
---@field FolderPath string
Engine.BuiltinResources = {}

---@param name string
---@return string
function Engine.BuiltinResources.FindFile(name) end

---@param name string
---@param type table
---@return Engine.EngineObject
function Engine.BuiltinResources.Load(name, type) end

---@param name string
---@return Engine.TextAsset
function Engine.BuiltinResources.LoadText(name) end

---@param name string
---@return Engine.Texture
function Engine.BuiltinResources.LoadTexture(name) end

---@class Engine.Camera : Engine.Behaviour
---@field AllCameras Engine.Camera[]
---@field AllCamerasCount integer
---@field Aspect number
---@field BackgroundColor Engine.Color
---@field ClearFlags Engine.CameraClearFlags
---@field ColorGrading Engine.ColorGrading
---@field CullingMask integer
---@field Depth number
---@field FarClipPlane number
---@field FieldOfView number
---@field Main Engine.Camera
---@field MainCameraTag string
---@field NearClipPlane number
---@field Orthographic boolean
---@field OrthographicSize number
---@field PixelHeight integer
---@field PixelRect Engine.Rect
---@field PixelWidth integer
---@field ProjectionMatrix Engine.Matrix4x4
---@field Rect Engine.Rect
---@field RenderPostProcessing boolean
---@field RenderShadows boolean
---@field RenderType Engine.CameraRenderType
---@field Stack Engine.Camera[]
---@field TransparencySortMode Engine.TransparencySortMode
---@field WorldToCameraMatrix Engine.Matrix4x4
---@overload fun(): Engine.Camera
Engine.Camera = {}

function Engine.Camera:ClearCameraStack() end

---@param enable boolean
function Engine.Camera:EnablePostProcessing(enable) end

---@param enable boolean
function Engine.Camera:EnableRenderShadow(enable) end

---@return Engine.SceneObject
function Engine.Camera:GetObjByMouseRay2D() end

function Engine.Camera:ResetAspect() end

---@param screen Engine.Vector2
---@return Engine.Ray
---@overload fun(self: Engine.Camera, screen: Engine.Vector3): Engine.Ray
function Engine.Camera:ScreenPointToRay(screen) end

---@param screen Engine.Vector3
---@return Engine.Vector3
function Engine.Camera:ScreenToViewportPoint(screen) end

---@param screen Engine.Vector3
---@return Engine.Vector3
function Engine.Camera:ScreenToWorldPoint(screen) end

function Engine.Camera:SetAsBaseCamera() end

---@param baseCamara Engine.Camera
---@param clearStack boolean
function Engine.Camera:SetAsOverlayCamera(baseCamara, clearStack) end

---@param viewport Engine.Vector3
---@return Engine.Ray
function Engine.Camera:ViewportPointToRay(viewport) end

---@param viewport Engine.Vector3
---@return Engine.Vector3
function Engine.Camera:ViewportToScreenPoint(viewport) end

---@param viewport Engine.Vector3
---@return Engine.Vector3
function Engine.Camera:ViewportToWorldPoint(viewport) end

---@param world Engine.Vector3
---@return Engine.Vector3
function Engine.Camera:WorldToScreenPoint(world) end

---@param world Engine.Vector3
---@return Engine.Vector3
function Engine.Camera:WorldToViewportPoint(world) end

---@enum Engine.CameraClearFlags
Engine.CameraClearFlags = {
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

---@enum Engine.CameraRenderType
Engine.CameraRenderType = {
    Base = 0,
    Overlay = 1,
}

---@class Engine.CircleCollider2D : Engine.Collider2D
---@field Radius number
---@overload fun(): Engine.CircleCollider2D
Engine.CircleCollider2D = {}

---@class Engine.Collider2D : Engine.Behaviour
---@field Offset Engine.Vector2
Engine.Collider2D = {}

---@param point Engine.Vector2
---@return boolean
function Engine.Collider2D:OverlapPoint(point) end

---@class Engine.Color
---@field A number
---@field B number
---@field Black Engine.Color
---@field Blue Engine.Color
---@field Clear Engine.Color
---@field G number
---@field Gray Engine.Color
---@field Green Engine.Color
---@field R number
---@field Red Engine.Color
---@field White Engine.Color
---@field Yellow Engine.Color
---@overload fun(): Engine.Color
---@overload fun(r: number, g: number, b: number, a?: number): Engine.Color
Engine.Color = {}

---@param a Engine.Color
---@param b Engine.Color
---@param t number
---@return Engine.Color
function Engine.Color.Lerp(a, b, t) end

---@param a Engine.Color
---@param b Engine.Color
---@param t number
---@return Engine.Color
function Engine.Color.LerpUnclamped(a, b, t) end

---@param other Engine.Color
---@return boolean
function Engine.Color:Equals(other) end

---@class Engine.Color32
---@field A integer
---@field B integer
---@field G integer
---@field R integer
---@field White Engine.Color32
---@overload fun(): Engine.Color32
---@overload fun(r: integer, g: integer, b: integer, a: integer): Engine.Color32
Engine.Color32 = {}

---@param c Engine.Color
---@return Engine.Color32
function Engine.Color32.FromColor(c) end

---@param a Engine.Color32
---@param b Engine.Color32
---@param t number
---@return Engine.Color32
function Engine.Color32.Lerp(a, b, t) end

---@param other Engine.Color32
---@return boolean
function Engine.Color32:Equals(other) end

---@return Engine.Color
function Engine.Color32:ToColor() end

---@class Engine.ColorGrading
---@field ColorFilter Engine.Color
---@field Contrast number
---@field PostExposure number
---@field Saturation number
---@overload fun(): Engine.ColorGrading
Engine.ColorGrading = {}

---@param c Engine.Color
---@return Engine.Color
function Engine.ColorGrading:Apply(c) end

---@class Engine.Component : Engine.EngineObject
---@field Name string
---@field SceneObject Engine.SceneObject
---@field Tag string
---@field Transform Engine.Transform
Engine.Component = {}

---@param component Engine.Component
---@return boolean
function Engine.Component.Exists(component) end

---@param triggerType Engine.UI.EventTriggerType
---@param action fun(obj: Engine.UI.BaseEventData)
---@return any
function Engine.Component:AddEventTrigger(triggerType, action) end

---@param tag string
---@return boolean
function Engine.Component:CompareTag(tag) end

---@param type table
---@return Engine.Component
function Engine.Component:GetComponent(type) end

---@param type table
---@return Engine.Component
function Engine.Component:GetOrAddCompoent(type) end

---@param complete? boolean
---@return integer
function Engine.Component:KillTweens(complete) end

---@param active boolean
function Engine.Component:SetActive(active) end

---@class Engine.Crc32
Engine.Crc32 = {}

---@param data any
---@return integer
function Engine.Crc32.Compute(data) end

---@class Engine.DecodedImage
---@field Height integer
---@field MaxPixels integer
---@field Pixels Engine.Color32[]
---@field SpriteBorder Engine.Vector4
---@field Width integer
---@overload fun(width: integer, height: integer, pixels: Engine.Color32[]): Engine.DecodedImage
Engine.DecodedImage = {}

---@class Engine.EngineLog
---@field Sinks Engine.ILogSink[]
Engine.EngineLog = {}

---@param sink Engine.ILogSink
function Engine.EngineLog:AddSink(sink) end

function Engine.EngineLog:ClearSinks() end

---@param message string
---@param exception? any
function Engine.EngineLog:Error(message, exception) end

---@param exception any
function Engine.EngineLog:Exception(exception) end

---@param message string
function Engine.EngineLog:Info(message) end

---@param sink Engine.ILogSink
function Engine.EngineLog:RemoveSink(sink) end

---@param message string
function Engine.EngineLog:Warning(message) end

---@param level Engine.LogLevel
---@param message string
---@param exception? any
function Engine.EngineLog:Write(level, message, exception) end

---@class Engine.EngineObject
---@field IsDestroyed boolean
---@field Name string
Engine.EngineObject = {}

---@param obj Engine.EngineObject
---@overload fun(obj: Engine.EngineObject, delaySeconds: number)
function Engine.EngineObject.Destroy(obj) end

---@param obj Engine.EngineObject
function Engine.EngineObject.DestroyImmediate(obj) end

---@param obj Engine.EngineObject
---@return boolean
function Engine.EngineObject.Exists(obj) end

---@class Engine.EngineOptions
---@field BuildRenderModel boolean
---@field BuiltinResourcesPath string
---@field DeviceUniqueIdentifier string
---@field IsAndroid boolean
---@field IsEditor boolean
---@field IsIos boolean
---@field IsMobile boolean
---@field LogToStderr boolean
---@field MakeCurrent boolean
---@field PersistentDataPath string
---@field PlatformName string
---@field ScreenHeight integer
---@field ScreenWidth integer
---@field Version string
---@overload fun(): Engine.EngineOptions
Engine.EngineOptions = {}

---@enum Engine.FilterMode
Engine.FilterMode = {
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

---@class Engine.FrameTask
---@field Error any
---@field IsDone boolean
---@field IsRunning boolean
---@field Owner Engine.Behaviour
Engine.FrameTask = {}

function Engine.FrameTask:Stop() end

---@class Engine.FrameWait
---@field KeepWaiting boolean
Engine.FrameWait = {}

---@class Engine.GameEngine
---@field AssetResolver Engine.IAssetResolver
---@field Current Engine.GameEngine
---@field DeviceUniqueIdentifier string
---@field Input Engine.InputState
---@field IsFocused boolean
---@field IsMainThread boolean
---@field IsPaused boolean
---@field Log Engine.EngineLog
---@field Options Engine.EngineOptions
---@field PersistentDataPath string
---@field QuitRequested boolean
---@field Quitting HostEvent
---@field RenderModel Engine.RenderModel
---@field RunInBackground boolean
---@field Sampler Engine.IFrameSampler
---@field SceneLoaded HostEvent
---@field Screen Engine.ScreenState
---@field TargetFrameRate integer
---@field TemporaryCachePath string
---@field Time Engine.TimeState
---@field Tweens Engine.Tweening.TweenRunner
---@field UIRebuild HostEvent
---@overload fun(options?: Engine.EngineOptions): Engine.GameEngine
Engine.GameEngine = {}

---@param contributor Engine.IRenderContributor
function Engine.GameEngine:AddRenderContributor(contributor) end

function Engine.GameEngine:Dispose() end

function Engine.GameEngine:MakeCurrent() end

---@param focused boolean
function Engine.GameEngine:PostFocusChanged(focused) end

---@param contributor Engine.IRenderContributor
function Engine.GameEngine:RemoveRenderContributor(contributor) end

function Engine.GameEngine:RequestQuit() end

---@param routine any
---@return Engine.FrameTask
function Engine.GameEngine:StartTask(routine) end

---@param deltaSeconds number
function Engine.GameEngine:Step(deltaSeconds) end

---@class Engine.IAssetResolver
Engine.IAssetResolver = {}

---@param key Engine.AssetKey
---@param type table
---@return Engine.EngineObject
function Engine.IAssetResolver:Resolve(key, type) end

---@class Engine.IFrameSampler
Engine.IFrameSampler = {}

---@param name string
function Engine.IFrameSampler:BeginStage(name) end

function Engine.IFrameSampler:EndStage() end

---@class Engine.IImageDecoder
---@field Name string
Engine.IImageDecoder = {}

---@param header any
---@return boolean
function Engine.IImageDecoder:CanDecode(header) end

---@param data any
---@param name string
---@return Engine.DecodedImage
function Engine.IImageDecoder:Decode(data, name) end

---@class Engine.ILogSink
Engine.ILogSink = {}

---@param level Engine.LogLevel
---@param message string
---@param exception any
function Engine.ILogSink:Write(level, message, exception) end

---@class Engine.IRenderContributor
Engine.IRenderContributor = {}

---@param view Engine.RenderView
function Engine.IRenderContributor:Contribute(view) end

---@class Engine.ImageDecoders
---@field All Engine.IImageDecoder[]
Engine.ImageDecoders = {}

---@param data any
---@return boolean
function Engine.ImageDecoders.CanDecode(data) end

---@param data any
---@param name? string
---@return Engine.DecodedImage
function Engine.ImageDecoders.Decode(data, name) end

---@param decoder Engine.IImageDecoder
function Engine.ImageDecoders.Register(decoder) end

---@class Engine.Input
---@field AnyKey boolean
---@field AnyKeyDown boolean
---@field InputString string
---@field MousePosition Engine.Vector2
---@field MousePresent boolean
---@field MouseScrollDelta Engine.Vector2
---@field TouchCount integer
Engine.Input = {}

---@param key Engine.KeyCode
---@return boolean
function Engine.Input.GetKey(key) end

---@param key Engine.KeyCode
---@return boolean
function Engine.Input.GetKeyDown(key) end

---@param key Engine.KeyCode
---@return boolean
function Engine.Input.GetKeyUp(key) end

---@param button integer
---@return boolean
function Engine.Input.GetMouseButton(button) end

---@param button integer
---@return boolean
function Engine.Input.GetMouseButtonDown(button) end

---@param button integer
---@return boolean
function Engine.Input.GetMouseButtonUp(button) end

---@param index integer
---@return Engine.Touch
function Engine.Input.GetTouch(index) end

---@class Engine.InputState
---@field AnyKey boolean
---@field AnyKeyDown boolean
---@field InputString string
---@field MousePosition Engine.Vector2
---@field MousePresent boolean
---@field MouseScrollDelta Engine.Vector2
---@field SimulateTouchFromMouse boolean
---@field TouchCount integer
---@overload fun(): Engine.InputState
Engine.InputState = {}

---@param delta Engine.Vector2
function Engine.InputState:AddScroll(delta) end

---@param c string
function Engine.InputState:AddTypedChar(c) end

---@param key Engine.KeyCode
---@return boolean
function Engine.InputState:GetKey(key) end

---@param key Engine.KeyCode
---@return boolean
function Engine.InputState:GetKeyDown(key) end

---@param key Engine.KeyCode
---@return boolean
function Engine.InputState:GetKeyUp(key) end

---@param button integer
---@return boolean
function Engine.InputState:GetMouseButton(button) end

---@param button integer
---@return boolean
function Engine.InputState:GetMouseButtonDown(button) end

---@param button integer
---@return boolean
function Engine.InputState:GetMouseButtonUp(button) end

---@param index integer
---@return Engine.Touch
function Engine.InputState:GetTouch(index) end

function Engine.InputState:ReleaseAll() end

---@param key Engine.KeyCode
---@param down boolean
function Engine.InputState:SetKey(key, down) end

---@param button integer
---@param down boolean
function Engine.InputState:SetMouseButton(button, down) end

---@param position Engine.Vector2
function Engine.InputState:SetMousePosition(position) end

---@class Engine.JpegHeader
---@field Components integer
---@field Height integer
---@field Progressive boolean
---@field Width integer
---@overload fun(): Engine.JpegHeader
---@overload fun(Width: integer, Height: integer, Components: integer, Progressive: boolean): Engine.JpegHeader
Engine.JpegHeader = {}

---@param data any
---@return boolean
function Engine.JpegHeader.IsJpeg(data) end

---@param data any
---@param name string
---@return Engine.JpegHeader
function Engine.JpegHeader.Read(data, name) end

---@return integer
---@return integer
---@return integer
---@return boolean
function Engine.JpegHeader:Deconstruct() end

---@param other Engine.JpegHeader
---@return boolean
function Engine.JpegHeader:Equals(other) end

---@enum Engine.KeyCode
Engine.KeyCode = {
    None = 0,
    Backspace = 8,
    Tab = 9,
    Clear = 12,
    Return = 13,
    Pause = 19,
    Escape = 27,
    Space = 32,
    Exclaim = 33,
    DoubleQuote = 34,
    Hash = 35,
    Dollar = 36,
    Percent = 37,
    Ampersand = 38,
    Quote = 39,
    LeftParen = 40,
    RightParen = 41,
    Asterisk = 42,
    Plus = 43,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48,
    Alpha1 = 49,
    Alpha2 = 50,
    Alpha3 = 51,
    Alpha4 = 52,
    Alpha5 = 53,
    Alpha6 = 54,
    Alpha7 = 55,
    Alpha8 = 56,
    Alpha9 = 57,
    Colon = 58,
    Semicolon = 59,
    Less = 60,
    Equals = 61,
    Greater = 62,
    Question = 63,
    At = 64,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Caret = 94,
    Underscore = 95,
    BackQuote = 96,
    A = 97,
    B = 98,
    C = 99,
    D = 100,
    E = 101,
    F = 102,
    G = 103,
    H = 104,
    I = 105,
    J = 106,
    K = 107,
    L = 108,
    M = 109,
    N = 110,
    O = 111,
    P = 112,
    Q = 113,
    R = 114,
    S = 115,
    T = 116,
    U = 117,
    V = 118,
    W = 119,
    X = 120,
    Y = 121,
    Z = 122,
    Delete = 127,
    Keypad0 = 256,
    Keypad1 = 257,
    Keypad2 = 258,
    Keypad3 = 259,
    Keypad4 = 260,
    Keypad5 = 261,
    Keypad6 = 262,
    Keypad7 = 263,
    Keypad8 = 264,
    Keypad9 = 265,
    KeypadPeriod = 266,
    KeypadDivide = 267,
    KeypadMultiply = 268,
    KeypadMinus = 269,
    KeypadPlus = 270,
    KeypadEnter = 271,
    KeypadEquals = 272,
    UpArrow = 273,
    DownArrow = 274,
    RightArrow = 275,
    LeftArrow = 276,
    Insert = 277,
    Home = 278,
    End = 279,
    PageUp = 280,
    PageDown = 281,
    F1 = 282,
    F2 = 283,
    F3 = 284,
    F4 = 285,
    F5 = 286,
    F6 = 287,
    F7 = 288,
    F8 = 289,
    F9 = 290,
    F10 = 291,
    F11 = 292,
    F12 = 293,
    F13 = 294,
    F14 = 295,
    F15 = 296,
    Numlock = 300,
    CapsLock = 301,
    ScrollLock = 302,
    RightShift = 303,
    LeftShift = 304,
    RightControl = 305,
    LeftControl = 306,
    RightAlt = 307,
    LeftAlt = 308,
    RightCommand = 309,
    LeftCommand = 310,
    Print = 316,
    Menu = 319,
    Mouse0 = 323,
    Mouse1 = 324,
    Mouse2 = 325,
    Mouse3 = 326,
    Mouse4 = 327,
    Mouse5 = 328,
    Mouse6 = 329,
}

---@enum Engine.LoadSceneMode
Engine.LoadSceneMode = {
    Single = 0,
    Additive = 1,
}

---@class Engine.Log
Engine.Log = {}

---@param message string
---@param exception? any
function Engine.Log.Error(message, exception) end

---@param exception any
function Engine.Log.Exception(exception) end

---@param message string
function Engine.Log.Info(message) end

---@param message string
function Engine.Log.Warning(message) end

---@class Engine.LogEntry
---@field Exception any
---@field Level Engine.LogLevel
---@field Message string
---@overload fun(): Engine.LogEntry
---@overload fun(Level: Engine.LogLevel, Message: string, Exception: any): Engine.LogEntry
Engine.LogEntry = {}

---@return Engine.LogLevel
---@return string
---@return any
function Engine.LogEntry:Deconstruct() end

---@param other Engine.LogEntry
---@return boolean
function Engine.LogEntry:Equals(other) end

---@enum Engine.LogLevel
Engine.LogLevel = {
    Info = 0,
    Warning = 1,
    Error = 2,
}

---@class Engine.Material : Engine.EngineObject
---@field Color Engine.Color
---@field MainTexture Engine.Texture
---@field Properties table<string, any>
---@field RenderQueue integer
---@field Shader Engine.Shader
---@field ShaderName string
---@field Version integer
---@overload fun(source: Engine.Material): Engine.Material
---@overload fun(shaderName: string): Engine.Material
Engine.Material = {}

---@param id integer
---@return Engine.Color
---@overload fun(self: Engine.Material, name: string): Engine.Color
function Engine.Material:GetColor(id) end

---@param id integer
---@return number
---@overload fun(self: Engine.Material, name: string): number
function Engine.Material:GetFloat(id) end

---@param name string
---@return integer
function Engine.Material:GetInt(name) end

---@param name string
---@return Engine.Texture
function Engine.Material:GetTexture(name) end

---@param id integer
---@return Engine.Vector4
---@overload fun(self: Engine.Material, name: string): Engine.Vector4
function Engine.Material:GetVector(id) end

---@param name string
---@return boolean
function Engine.Material:HasProperty(name) end

---@param id integer
---@param value Engine.Color
---@overload fun(self: Engine.Material, name: string, value: Engine.Color)
function Engine.Material:SetColor(id, value) end

---@param r integer
---@param g integer
---@param b integer
---@param a integer
---@overload fun(self: Engine.Material, nameID: integer, r: integer, g: integer, b: integer, a: integer)
---@overload fun(self: Engine.Material, name: string, r: integer, g: integer, b: integer, a: integer)
function Engine.Material:SetColorInt(r, g, b, a) end

---@param id integer
---@param value number
---@overload fun(self: Engine.Material, name: string, value: number)
function Engine.Material:SetFloat(id, value) end

---@param name string
---@param value integer
function Engine.Material:SetInt(name, value) end

---@param name string
---@param value Engine.Texture
function Engine.Material:SetTexture(name, value) end

---@param id integer
---@param value Engine.Vector4
---@overload fun(self: Engine.Material, name: string, value: Engine.Vector4)
function Engine.Material:SetVector(id, value) end

---@class Engine.Mathf
---@field Deg2Rad number
---@field Epsilon number
---@field Pi number
---@field Rad2Deg number
---@field Up Engine.Vector3
Engine.Mathf = {}

---@param a Engine.Quaternion
---@param b Engine.Quaternion
---@return number
function Engine.Mathf.Angle(a, b) end

---@param a number
---@param b number
---@return boolean
function Engine.Mathf.Approximately(a, b) end

---@param v number
---@return number
function Engine.Mathf.Clamp01(v) end

---@param current number
---@param target number
---@return number
function Engine.Mathf.DeltaAngle(current, target) end

---@param degrees Engine.Vector3
---@return Engine.Quaternion
---@overload fun(x: number, y: number, z: number): Engine.Quaternion
function Engine.Mathf.Euler(degrees) end

---@param from Engine.Vector3
---@param to Engine.Vector3
---@return Engine.Quaternion
function Engine.Mathf.FromToRotation(from, to) end

---@param a number
---@param b number
---@param v number
---@return number
function Engine.Mathf.InverseLerp(a, b, v) end

---@param a number
---@param b number
---@param t number
---@return number
function Engine.Mathf.Lerp(a, b, t) end

---@param a number
---@param b number
---@param t number
---@return number
function Engine.Mathf.LerpUnclamped(a, b, t) end

---@param forward Engine.Vector3
---@return Engine.Quaternion
---@overload fun(forward: Engine.Vector3, up: Engine.Vector3): Engine.Quaternion
function Engine.Mathf.LookRotation(forward) end

---@param current number
---@param target number
---@param maxDelta number
---@return number
function Engine.Mathf.MoveTowards(current, target, maxDelta) end

---@param t number
---@param length number
---@return number
function Engine.Mathf.Repeat(t, length) end

---@param q Engine.Quaternion
---@return Engine.Vector3
function Engine.Mathf.ToEuler(q) end

---@class Engine.Matrix4x4
---@field Identity Engine.Matrix4x4
---@field IsIdentity boolean
---@field M11 number
---@field M12 number
---@field M13 number
---@field M14 number
---@field M21 number
---@field M22 number
---@field M23 number
---@field M24 number
---@field M31 number
---@field M32 number
---@field M33 number
---@field M34 number
---@field M41 number
---@field M42 number
---@field M43 number
---@field M44 number
---@field Translation Engine.Vector3
---@field W Engine.Vector4
---@field X Engine.Vector4
---@field Y Engine.Vector4
---@field Z Engine.Vector4
---@overload fun(): Engine.Matrix4x4
---@overload fun(value: any): Engine.Matrix4x4
---@overload fun(m11: number, m12: number, m13: number, m14: number, m21: number, m22: number, m23: number, m24: number, m31: number, m32: number, m33: number, m34: number, m41: number, m42: number, m43: number, m44: number): Engine.Matrix4x4
Engine.Matrix4x4 = {}

---@param value1 Engine.Matrix4x4
---@param value2 Engine.Matrix4x4
---@return Engine.Matrix4x4
function Engine.Matrix4x4.Add(value1, value2) end

---@param value any
---@return Engine.Matrix4x4
---@overload fun(value: Engine.Vector4): Engine.Matrix4x4
---@overload fun(value: number): Engine.Matrix4x4
---@overload fun(x: Engine.Vector4, y: Engine.Vector4, z: Engine.Vector4, w: Engine.Vector4): Engine.Matrix4x4
---@overload fun(m11: number, m12: number, m13: number, m14: number, m21: number, m22: number, m23: number, m24: number, m31: number, m32: number, m33: number, m34: number, m41: number, m42: number, m43: number, m44: number): Engine.Matrix4x4
function Engine.Matrix4x4.Create(value) end

---@param objectPosition Engine.Vector3
---@param cameraPosition Engine.Vector3
---@param cameraUpVector Engine.Vector3
---@param cameraForwardVector Engine.Vector3
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateBillboard(objectPosition, cameraPosition, cameraUpVector, cameraForwardVector) end

---@param objectPosition Engine.Vector3
---@param cameraPosition Engine.Vector3
---@param cameraUpVector Engine.Vector3
---@param cameraForwardVector Engine.Vector3
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateBillboardLeftHanded(objectPosition, cameraPosition, cameraUpVector, cameraForwardVector) end

---@param objectPosition Engine.Vector3
---@param cameraPosition Engine.Vector3
---@param rotateAxis Engine.Vector3
---@param cameraForwardVector Engine.Vector3
---@param objectForwardVector Engine.Vector3
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateConstrainedBillboard(objectPosition, cameraPosition, rotateAxis, cameraForwardVector, objectForwardVector) end

---@param objectPosition Engine.Vector3
---@param cameraPosition Engine.Vector3
---@param rotateAxis Engine.Vector3
---@param cameraForwardVector Engine.Vector3
---@param objectForwardVector Engine.Vector3
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateConstrainedBillboardLeftHanded(objectPosition, cameraPosition, rotateAxis, cameraForwardVector, objectForwardVector) end

---@param axis Engine.Vector3
---@param angle number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateFromAxisAngle(axis, angle) end

---@param quaternion Engine.Quaternion
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateFromQuaternion(quaternion) end

---@param yaw number
---@param pitch number
---@param roll number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, roll) end

---@param cameraPosition Engine.Vector3
---@param cameraTarget Engine.Vector3
---@param cameraUpVector Engine.Vector3
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateLookAt(cameraPosition, cameraTarget, cameraUpVector) end

---@param cameraPosition Engine.Vector3
---@param cameraTarget Engine.Vector3
---@param cameraUpVector Engine.Vector3
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateLookAtLeftHanded(cameraPosition, cameraTarget, cameraUpVector) end

---@param cameraPosition Engine.Vector3
---@param cameraDirection Engine.Vector3
---@param cameraUpVector Engine.Vector3
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateLookTo(cameraPosition, cameraDirection, cameraUpVector) end

---@param cameraPosition Engine.Vector3
---@param cameraDirection Engine.Vector3
---@param cameraUpVector Engine.Vector3
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateLookToLeftHanded(cameraPosition, cameraDirection, cameraUpVector) end

---@param width number
---@param height number
---@param zNearPlane number
---@param zFarPlane number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateOrthographic(width, height, zNearPlane, zFarPlane) end

---@param width number
---@param height number
---@param zNearPlane number
---@param zFarPlane number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateOrthographicLeftHanded(width, height, zNearPlane, zFarPlane) end

---@param left number
---@param right number
---@param bottom number
---@param top number
---@param zNearPlane number
---@param zFarPlane number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateOrthographicOffCenter(left, right, bottom, top, zNearPlane, zFarPlane) end

---@param left number
---@param right number
---@param bottom number
---@param top number
---@param zNearPlane number
---@param zFarPlane number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateOrthographicOffCenterLeftHanded(left, right, bottom, top, zNearPlane, zFarPlane) end

---@param width number
---@param height number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreatePerspective(width, height, nearPlaneDistance, farPlaneDistance) end

---@param fieldOfView number
---@param aspectRatio number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView, aspectRatio, nearPlaneDistance, farPlaneDistance) end

---@param fieldOfView number
---@param aspectRatio number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView, aspectRatio, nearPlaneDistance, farPlaneDistance) end

---@param width number
---@param height number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreatePerspectiveLeftHanded(width, height, nearPlaneDistance, farPlaneDistance) end

---@param left number
---@param right number
---@param bottom number
---@param top number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreatePerspectiveOffCenter(left, right, bottom, top, nearPlaneDistance, farPlaneDistance) end

---@param left number
---@param right number
---@param bottom number
---@param top number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreatePerspectiveOffCenterLeftHanded(left, right, bottom, top, nearPlaneDistance, farPlaneDistance) end

---@param value any
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateReflection(value) end

---@param radians number
---@return Engine.Matrix4x4
---@overload fun(radians: number, centerPoint: Engine.Vector3): Engine.Matrix4x4
function Engine.Matrix4x4.CreateRotationX(radians) end

---@param radians number
---@return Engine.Matrix4x4
---@overload fun(radians: number, centerPoint: Engine.Vector3): Engine.Matrix4x4
function Engine.Matrix4x4.CreateRotationY(radians) end

---@param radians number
---@return Engine.Matrix4x4
---@overload fun(radians: number, centerPoint: Engine.Vector3): Engine.Matrix4x4
function Engine.Matrix4x4.CreateRotationZ(radians) end

---@param scales Engine.Vector3
---@return Engine.Matrix4x4
---@overload fun(scale: number): Engine.Matrix4x4
---@overload fun(scales: Engine.Vector3, centerPoint: Engine.Vector3): Engine.Matrix4x4
---@overload fun(scale: number, centerPoint: Engine.Vector3): Engine.Matrix4x4
---@overload fun(xScale: number, yScale: number, zScale: number): Engine.Matrix4x4
---@overload fun(xScale: number, yScale: number, zScale: number, centerPoint: Engine.Vector3): Engine.Matrix4x4
function Engine.Matrix4x4.CreateScale(scales) end

---@param lightDirection Engine.Vector3
---@param plane any
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateShadow(lightDirection, plane) end

---@param position Engine.Vector3
---@return Engine.Matrix4x4
---@overload fun(xPosition: number, yPosition: number, zPosition: number): Engine.Matrix4x4
function Engine.Matrix4x4.CreateTranslation(position) end

---@param x number
---@param y number
---@param width number
---@param height number
---@param minDepth number
---@param maxDepth number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateViewport(x, y, width, height, minDepth, maxDepth) end

---@param x number
---@param y number
---@param width number
---@param height number
---@param minDepth number
---@param maxDepth number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateViewportLeftHanded(x, y, width, height, minDepth, maxDepth) end

---@param position Engine.Vector3
---@param forward Engine.Vector3
---@param up Engine.Vector3
---@return Engine.Matrix4x4
function Engine.Matrix4x4.CreateWorld(position, forward, up) end

---@param matrix Engine.Matrix4x4
---@return boolean
---@return Engine.Vector3
---@return Engine.Quaternion
---@return Engine.Vector3
function Engine.Matrix4x4.Decompose(matrix) end

---@param matrix Engine.Matrix4x4
---@return boolean
---@return Engine.Matrix4x4
function Engine.Matrix4x4.Invert(matrix) end

---@param matrix1 Engine.Matrix4x4
---@param matrix2 Engine.Matrix4x4
---@param amount number
---@return Engine.Matrix4x4
function Engine.Matrix4x4.Lerp(matrix1, matrix2, amount) end

---@param value1 Engine.Matrix4x4
---@param value2 Engine.Matrix4x4
---@return Engine.Matrix4x4
---@overload fun(value1: Engine.Matrix4x4, value2: number): Engine.Matrix4x4
function Engine.Matrix4x4.Multiply(value1, value2) end

---@param value Engine.Matrix4x4
---@return Engine.Matrix4x4
function Engine.Matrix4x4.Negate(value) end

---@param value1 Engine.Matrix4x4
---@param value2 Engine.Matrix4x4
---@return Engine.Matrix4x4
function Engine.Matrix4x4.Subtract(value1, value2) end

---@param value Engine.Matrix4x4
---@param rotation Engine.Quaternion
---@return Engine.Matrix4x4
function Engine.Matrix4x4.Transform(value, rotation) end

---@param matrix Engine.Matrix4x4
---@return Engine.Matrix4x4
function Engine.Matrix4x4.Transpose(matrix) end

---@param other Engine.Matrix4x4
---@return boolean
function Engine.Matrix4x4:Equals(other) end

---@return number
function Engine.Matrix4x4:GetDeterminant() end

---@param row integer
---@param column integer
---@return number
function Engine.Matrix4x4:GetElement(row, column) end

---@param index integer
---@return Engine.Vector4
function Engine.Matrix4x4:GetRow(index) end

---@param row integer
---@param column integer
---@param value number
---@return Engine.Matrix4x4
function Engine.Matrix4x4:WithElement(row, column, value) end

---@param index integer
---@param value Engine.Vector4
---@return Engine.Matrix4x4
function Engine.Matrix4x4:WithRow(index, value) end

---@class Engine.ObjectDestroyedException
---@overload fun(message: string): Engine.ObjectDestroyedException
Engine.ObjectDestroyedException = {}

---@class Engine.ObjectTemplate : Engine.EngineObject
---@field SourceName string
Engine.ObjectTemplate = {}

---@param path string
---@param resolver? Engine.IAssetResolver
---@return Engine.ObjectTemplate
function Engine.ObjectTemplate.Load(path, resolver) end

---@param json string
---@param sourceName string
---@param resolver? Engine.IAssetResolver
---@return Engine.ObjectTemplate
function Engine.ObjectTemplate.Parse(json, sourceName, resolver) end

---@param parent? Engine.Transform
---@param worldPositionStays? boolean
---@return Engine.SceneObject
---@overload fun(self: Engine.ObjectTemplate, position: Engine.Vector3, rotation: Engine.Quaternion, parent?: Engine.Transform): Engine.SceneObject
function Engine.ObjectTemplate:Instantiate(parent, worldPositionStays) end

---@class Engine.Particles.GradientKey
---@field Color Engine.Color
---@field Time number
---@overload fun(): Engine.Particles.GradientKey
---@overload fun(time: number, color: Engine.Color): Engine.Particles.GradientKey
Engine.Particles.GradientKey = {}

---@class Engine.Particles.MinMaxRange
---@field Max number
---@field Min number
---@overload fun(): Engine.Particles.MinMaxRange
---@overload fun(value: number): Engine.Particles.MinMaxRange
---@overload fun(min: number, max: number): Engine.Particles.MinMaxRange
Engine.Particles.MinMaxRange = {}

---@param t number
---@return number
function Engine.Particles.MinMaxRange:Lerp(t) end

---@class Engine.Particles.Particle
---@field Age number
---@field Lifetime number
---@field NormalizedAge number
---@field Position Engine.Vector3
---@field Rotation number
---@field StartColor Engine.Color
---@field StartSize number
---@field Velocity Engine.Vector3
---@overload fun(): Engine.Particles.Particle
Engine.Particles.Particle = {}

---@class Engine.Particles.ParticleBurst
---@field Count integer
---@field Time number
---@overload fun(): Engine.Particles.ParticleBurst
---@overload fun(time: number, count: integer): Engine.Particles.ParticleBurst
Engine.Particles.ParticleBurst = {}

---@class Engine.Particles.ParticleCurve
---@field Keys Engine.Vector2[]
---@overload fun(): Engine.Particles.ParticleCurve
---@overload fun(...?: Engine.Vector2): Engine.Particles.ParticleCurve
Engine.Particles.ParticleCurve = {}

---@param start number
---@param end_ number
---@return Engine.Particles.ParticleCurve
function Engine.Particles.ParticleCurve.Linear(start, end_) end

---@param t number
---@return number
function Engine.Particles.ParticleCurve:Evaluate(t) end

---@class Engine.Particles.ParticleGradient
---@field Keys Engine.Particles.GradientKey[]
---@overload fun(): Engine.Particles.ParticleGradient
---@overload fun(...?: Engine.Particles.GradientKey): Engine.Particles.ParticleGradient
Engine.Particles.ParticleGradient = {}

---@param start Engine.Color
---@param end_ Engine.Color
---@return Engine.Particles.ParticleGradient
function Engine.Particles.ParticleGradient.Linear(start, end_) end

---@param t number
---@return Engine.Color
function Engine.Particles.ParticleGradient:Evaluate(t) end

---@enum Engine.Particles.ParticleRenderMode
Engine.Particles.ParticleRenderMode = {
    Billboard = 0,
    StretchedBillboard = 1,
}

---@enum Engine.Particles.ParticleShapeType
Engine.Particles.ParticleShapeType = {
    Cone = 0,
    Circle = 1,
    Sphere = 2,
}

---@enum Engine.Particles.ParticleSimulationSpace
Engine.Particles.ParticleSimulationSpace = {
    Local = 0,
    World = 1,
}

---@class Engine.Particles.ParticleSystem : Engine.Behaviour
---@field Bursts Engine.Particles.ParticleBurst[]
---@field ColorOverLifetime Engine.Particles.ParticleGradient
---@field Duration number
---@field EmissionRate number
---@field Gravity number
---@field GravityModifier number
---@field IsEmitting boolean
---@field IsPlaying boolean
---@field Looping boolean
---@field MaxParticleLimit integer
---@field MaxParticles integer
---@field ParticleCount integer
---@field Particles any
---@field PlayOnAwake boolean
---@field RandomSeed integer
---@field Shape Engine.Particles.ParticleShapeType
---@field ShapeAngle number
---@field ShapeRadius number
---@field SimulationSpace Engine.Particles.ParticleSimulationSpace
---@field SizeOverLifetime Engine.Particles.ParticleCurve
---@field StartColor Engine.Color
---@field StartLifetime Engine.Particles.MinMaxRange
---@field StartRotation Engine.Particles.MinMaxRange
---@field StartSize Engine.Particles.MinMaxRange
---@field StartSpeed Engine.Particles.MinMaxRange
---@field Time number
---@overload fun(): Engine.Particles.ParticleSystem
Engine.Particles.ParticleSystem = {}

function Engine.Particles.ParticleSystem:Clear() end

---@param count integer
function Engine.Particles.ParticleSystem:Emit(count) end

function Engine.Particles.ParticleSystem:Play() end

---@param dt number
function Engine.Particles.ParticleSystem:Simulate(dt) end

---@param clear? boolean
function Engine.Particles.ParticleSystem:Stop(clear) end

---@class Engine.Particles.ParticleSystemRenderer : Engine.Renderer
---@field LengthScale number
---@field RenderMode Engine.Particles.ParticleRenderMode
---@field System Engine.Particles.ParticleSystem
---@field Texture Engine.Texture
---@field VelocityScale number
---@overload fun(): Engine.Particles.ParticleSystemRenderer
Engine.Particles.ParticleSystemRenderer = {}

---@class Engine.Physics2D
---@field AllLayers integer
---@field DefaultRaycastLayers integer
Engine.Physics2D = {}

---@param point Engine.Vector2
---@param layerMask? integer
---@return Engine.Collider2D
function Engine.Physics2D.OverlapPoint(point, layerMask) end

---@param origin Engine.Vector2
---@param direction Engine.Vector2
---@param distance? number
---@param layerMask? integer
---@return Engine.RaycastHit2D
function Engine.Physics2D.Raycast(origin, direction, distance, layerMask) end

---@class Engine.Plane
---@field Distance number
---@field Normal Engine.Vector3
---@overload fun(): Engine.Plane
---@overload fun(normal: Engine.Vector3, point: Engine.Vector3): Engine.Plane
---@overload fun(normal: Engine.Vector3, distance: number): Engine.Plane
---@overload fun(a: Engine.Vector3, b: Engine.Vector3, c: Engine.Vector3): Engine.Plane
Engine.Plane = {}

---@param point Engine.Vector3
---@return Engine.Vector3
function Engine.Plane:ClosestPointOnPlane(point) end

---@param point Engine.Vector3
---@return number
function Engine.Plane:GetDistanceToPoint(point) end

---@param point Engine.Vector3
---@return boolean
function Engine.Plane:GetSide(point) end

---@param ray Engine.Ray
---@return boolean
---@return number
function Engine.Plane:Raycast(ray) end

---@class Engine.PngDecoder
---@field MaxPixels integer
---@field Name string
---@field SpriteBorderKeyword string
---@overload fun(): Engine.PngDecoder
Engine.PngDecoder = {}

---@param header any
---@return boolean
function Engine.PngDecoder:CanDecode(header) end

---@param data any
---@param name string
---@return Engine.DecodedImage
function Engine.PngDecoder:Decode(data, name) end

---@class Engine.PngEncoder
Engine.PngEncoder = {}

---@param texture Engine.Texture
---@return string
---@overload fun(width: integer, height: integer, pixels: any): string
function Engine.PngEncoder.Encode(texture) end

---@class Engine.PropertyBlock
---@field Count integer
---@field IsEmpty boolean
---@field Version integer
---@overload fun(): Engine.PropertyBlock
Engine.PropertyBlock = {}

function Engine.PropertyBlock:Clear() end

---@param other Engine.PropertyBlock
function Engine.PropertyBlock:CopyFrom(other) end

---@param endValue Engine.Color
---@param propertyId integer
---@param render Engine.Renderer
---@param duration number
---@return any
function Engine.PropertyBlock:DOColor(endValue, propertyId, render, duration) end

---@param complete boolean
---@return integer
function Engine.PropertyBlock:DOKill(complete) end

---@param id integer
---@return Engine.Color
---@overload fun(self: Engine.PropertyBlock, name: string): Engine.Color
function Engine.PropertyBlock:GetColor(id) end

---@param id integer
---@return number
---@overload fun(self: Engine.PropertyBlock, name: string): number
function Engine.PropertyBlock:GetFloat(id) end

---@param id integer
---@return Engine.Texture
function Engine.PropertyBlock:GetTexture(id) end

---@param id integer
---@return Engine.Vector4
---@overload fun(self: Engine.PropertyBlock, name: string): Engine.Vector4
function Engine.PropertyBlock:GetVector(id) end

---@param id integer
---@return boolean
---@overload fun(self: Engine.PropertyBlock, name: string): boolean
function Engine.PropertyBlock:HasProperty(id) end

---@param id integer
---@param value Engine.Color
---@overload fun(self: Engine.PropertyBlock, name: string, value: Engine.Color)
function Engine.PropertyBlock:SetColor(id, value) end

---@param id integer
---@param value number
---@overload fun(self: Engine.PropertyBlock, name: string, value: number)
function Engine.PropertyBlock:SetFloat(id, value) end

---@param id integer
---@param value Engine.Texture
---@overload fun(self: Engine.PropertyBlock, name: string, value: Engine.Texture)
function Engine.PropertyBlock:SetTexture(id, value) end

---@param id integer
---@param value Engine.Vector4
---@overload fun(self: Engine.PropertyBlock, name: string, value: Engine.Vector4)
function Engine.PropertyBlock:SetVector(id, value) end

---@param id integer
---@return boolean
---@return Engine.Vector4
function Engine.PropertyBlock:TryGetVector(id) end

---@class Engine.Quaternion
---@field Identity Engine.Quaternion
---@field IsIdentity boolean
---@field W number
---@field X number
---@field Y number
---@field Z number
---@field Zero Engine.Quaternion
---@overload fun(): Engine.Quaternion
---@overload fun(vectorPart: Engine.Vector3, scalarPart: number): Engine.Quaternion
---@overload fun(x: number, y: number, z: number, w: number): Engine.Quaternion
Engine.Quaternion = {}

---@param value1 Engine.Quaternion
---@param value2 Engine.Quaternion
---@return Engine.Quaternion
function Engine.Quaternion.Add(value1, value2) end

---@param a Engine.Quaternion
---@param b Engine.Quaternion
---@return number
function Engine.Quaternion.Angle(a, b) end

---@param value1 Engine.Quaternion
---@param value2 Engine.Quaternion
---@return Engine.Quaternion
function Engine.Quaternion.Concatenate(value1, value2) end

---@param value Engine.Quaternion
---@return Engine.Quaternion
function Engine.Quaternion.Conjugate(value) end

---@param vectorPart Engine.Vector3
---@param scalarPart number
---@return Engine.Quaternion
---@overload fun(x: number, y: number, z: number, w: number): Engine.Quaternion
function Engine.Quaternion.Create(vectorPart, scalarPart) end

---@param axis Engine.Vector3
---@param angle number
---@return Engine.Quaternion
function Engine.Quaternion.CreateFromAxisAngle(axis, angle) end

---@param matrix Engine.Matrix4x4
---@return Engine.Quaternion
function Engine.Quaternion.CreateFromRotationMatrix(matrix) end

---@param yaw number
---@param pitch number
---@param roll number
---@return Engine.Quaternion
function Engine.Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll) end

---@param value1 Engine.Quaternion
---@param value2 Engine.Quaternion
---@return Engine.Quaternion
function Engine.Quaternion.Divide(value1, value2) end

---@param quaternion1 Engine.Quaternion
---@param quaternion2 Engine.Quaternion
---@return number
function Engine.Quaternion.Dot(quaternion1, quaternion2) end

---@param degrees Engine.Vector3
---@return Engine.Quaternion
---@overload fun(x: number, y: number, z: number): Engine.Quaternion
function Engine.Quaternion.Euler(degrees) end

---@param from Engine.Vector3
---@param to Engine.Vector3
---@return Engine.Quaternion
function Engine.Quaternion.FromToRotation(from, to) end

---@param value Engine.Quaternion
---@return Engine.Quaternion
function Engine.Quaternion.Inverse(value) end

---@param quaternion1 Engine.Quaternion
---@param quaternion2 Engine.Quaternion
---@param amount number
---@return Engine.Quaternion
function Engine.Quaternion.Lerp(quaternion1, quaternion2, amount) end

---@param forward Engine.Vector3
---@return Engine.Quaternion
---@overload fun(forward: Engine.Vector3, up: Engine.Vector3): Engine.Quaternion
function Engine.Quaternion.LookRotation(forward) end

---@param value1 Engine.Quaternion
---@param value2 Engine.Quaternion
---@return Engine.Quaternion
---@overload fun(value1: Engine.Quaternion, value2: number): Engine.Quaternion
function Engine.Quaternion.Multiply(value1, value2) end

---@param value Engine.Quaternion
---@return Engine.Quaternion
function Engine.Quaternion.Negate(value) end

---@param value Engine.Quaternion
---@return Engine.Quaternion
function Engine.Quaternion.Normalize(value) end

---@param quaternion1 Engine.Quaternion
---@param quaternion2 Engine.Quaternion
---@param amount number
---@return Engine.Quaternion
function Engine.Quaternion.Slerp(quaternion1, quaternion2, amount) end

---@param value1 Engine.Quaternion
---@param value2 Engine.Quaternion
---@return Engine.Quaternion
function Engine.Quaternion.Subtract(value1, value2) end

---@param q Engine.Quaternion
---@return Engine.Vector3
function Engine.Quaternion.ToEuler(q) end

---@param other Engine.Quaternion
---@return boolean
function Engine.Quaternion:Equals(other) end

---@return number
function Engine.Quaternion:Length() end

---@return number
function Engine.Quaternion:LengthSquared() end

---@class Engine.Ray
---@field Direction Engine.Vector3
---@field Origin Engine.Vector3
---@overload fun(): Engine.Ray
---@overload fun(origin: Engine.Vector3, direction: Engine.Vector3): Engine.Ray
Engine.Ray = {}

---@param distance number
---@return Engine.Vector3
function Engine.Ray:GetPoint(distance) end

---@class Engine.RaycastHit2D
---@field Collider Engine.Collider2D
---@field Distance number
---@field Hit boolean
---@field Point Engine.Vector2
---@field SceneObject Engine.SceneObject
---@overload fun(): Engine.RaycastHit2D
---@overload fun(collider: Engine.Collider2D, point: Engine.Vector2, distance: number): Engine.RaycastHit2D
Engine.RaycastHit2D = {}

---@class Engine.Rect
---@field Center Engine.Vector2
---@field Height number
---@field Max Engine.Vector2
---@field Min Engine.Vector2
---@field Position Engine.Vector2
---@field Size Engine.Vector2
---@field Width number
---@field X number
---@field XMax number
---@field XMin number
---@field Y number
---@field YMax number
---@field YMin number
---@field Zero Engine.Rect
---@overload fun(): Engine.Rect
---@overload fun(position: Engine.Vector2, size: Engine.Vector2): Engine.Rect
---@overload fun(x: number, y: number, width: number, height: number): Engine.Rect
Engine.Rect = {}

---@param a Engine.Rect
---@param b Engine.Rect
---@return Engine.Rect
function Engine.Rect.Intersect(a, b) end

---@param xMin number
---@param yMin number
---@param xMax number
---@param yMax number
---@return Engine.Rect
function Engine.Rect.MinMaxRect(xMin, yMin, xMax, yMax) end

---@param r Engine.Rect
---@param normalized Engine.Vector2
---@return Engine.Vector2
function Engine.Rect.NormalizedToPoint(r, normalized) end

---@param point Engine.Vector2
---@return boolean
---@overload fun(self: Engine.Rect, point: Engine.Vector3): boolean
function Engine.Rect:Contains(point) end

---@param other Engine.Rect
---@return boolean
function Engine.Rect:Equals(other) end

---@param other Engine.Rect
---@return boolean
function Engine.Rect:Overlaps(other) end

---@class Engine.RenderItem
---@field ClipRect Engine.Rect
---@field Color Engine.Color
---@field HasClipRect boolean
---@field Material Engine.Material
---@field Properties Engine.PropertyBlock
---@field QuadCount integer
---@field Source any
---@field Texture Engine.Texture
---@field VertexCount integer
---@field VertexStart integer
---@overload fun(): Engine.RenderItem
Engine.RenderItem = {}

---@class Engine.RenderModel
---@field Frame integer
---@field Overlay Engine.RenderView
---@field ScreenHeight integer
---@field ScreenWidth integer
---@field Views Engine.RenderView[]
---@overload fun(): Engine.RenderModel
Engine.RenderModel = {}

---@return Engine.RenderItem[]
function Engine.RenderModel:AllItems() end

---@class Engine.RenderVertex
---@field Color Engine.Color32
---@field Position Engine.Vector3
---@field Uv Engine.Vector2
---@overload fun(): Engine.RenderVertex
---@overload fun(position: Engine.Vector3, uv: Engine.Vector2, color: Engine.Color32): Engine.RenderVertex
Engine.RenderVertex = {}

---@class Engine.RenderView
---@field BackgroundColor Engine.Color
---@field Camera Engine.Camera
---@field ClearFlags Engine.CameraClearFlags
---@field ColorGrading Engine.ColorGrading
---@field ItemCount integer
---@field Items Engine.RenderItem[]
---@field Kind Engine.RenderViewKind
---@field Orthographic boolean
---@field PixelRect Engine.Rect
---@field PostProcessing boolean
---@field Projection Engine.Matrix4x4
---@field Vertices any
---@field View Engine.Matrix4x4
Engine.RenderView = {}

---@param texture Engine.Texture
---@param material Engine.Material
---@param color Engine.Color
---@param clipRect? Engine.Rect?
---@param source? any
---@return Engine.RenderItem
function Engine.RenderView:AddItem(texture, material, color, clipRect, source) end

---@param bottomLeft Engine.RenderVertex
---@param topLeft Engine.RenderVertex
---@param topRight Engine.RenderVertex
---@param bottomRight Engine.RenderVertex
---@return Engine.RenderVertex
---@return Engine.RenderVertex
---@return Engine.RenderVertex
---@return Engine.RenderVertex
function Engine.RenderView:AddQuad(bottomLeft, topLeft, topRight, bottomRight) end

---@param item Engine.RenderItem
---@return any
function Engine.RenderView:GetVertices(item) end

---@enum Engine.RenderViewKind
Engine.RenderViewKind = {
    BaseCamera = 0,
    OverlayCamera = 1,
    ScreenOverlay = 2,
}

---@class Engine.Renderer : Engine.Behaviour
---@field HasPropertyBlock boolean
---@field Material Engine.Material
---@field MaterialInstance Engine.Material
---@field PropertyBlock Engine.PropertyBlock
---@field SharedMaterial Engine.Material
---@field SortingLayer integer
---@field SortingOrder integer
Engine.Renderer = {}

---@param into Engine.PropertyBlock
function Engine.Renderer:GetPropertyBlock(into) end

---@param block Engine.PropertyBlock
function Engine.Renderer:SetPropertyBlock(block) end

---@class Engine.Scene
---@field Handle integer
---@field IsLoaded boolean
---@field Name string
---@field Path string
---@field RootCount integer
Engine.Scene = {}

---@return Engine.SceneObject[]
---@overload fun(self: Engine.Scene, results: Engine.SceneObject[])
function Engine.Scene:GetRootObjects() end

---@class Engine.SceneManager
---@field ActiveScene Engine.Scene
---@field SceneCount integer
Engine.SceneManager = {}

---@param nameOrPath string
---@return Engine.SceneObject
function Engine.SceneManager.Find(nameOrPath) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component[]
function Engine.SceneManager.FindObjectsOfType(type, includeInactive) end

---@param tag string
---@return Engine.SceneObject[]
function Engine.SceneManager.FindObjectsWithTag(tag) end

---@param tag string
---@return Engine.SceneObject
function Engine.SceneManager.FindWithTag(tag) end

---@param includeInactive? boolean
---@return Engine.SceneObject[]
function Engine.SceneManager.GetAllObjects(includeInactive) end

---@param index integer
---@return Engine.Scene
function Engine.SceneManager.GetSceneAt(index) end

---@param name string
---@return Engine.Scene
function Engine.SceneManager.GetSceneByName(name) end

---@param template Engine.SceneTemplate
---@param mode? Engine.LoadSceneMode
---@return Engine.Scene
---@overload fun(name: string, mode?: Engine.LoadSceneMode): Engine.Scene
function Engine.SceneManager.LoadScene(template, mode) end

---@param template Engine.SceneTemplate
---@overload fun(name: string, build: fun(obj: Engine.Scene))
function Engine.SceneManager.RegisterScene(template) end

---@param scene Engine.Scene
function Engine.SceneManager.SetActiveScene(scene) end

---@param scene Engine.Scene
function Engine.SceneManager.UnloadScene(scene) end

---@class Engine.SceneObject : Engine.EngineObject
---@field ActiveInHierarchy boolean
---@field ActiveSelf boolean
---@field DefaultName string
---@field DefaultTag string
---@field Engine Engine.GameEngine
---@field Layer integer
---@field Scene Engine.Scene
---@field Tag string
---@field Transform Engine.Transform
---@overload fun(): Engine.SceneObject
---@overload fun(name: string, ...?: table): Engine.SceneObject
Engine.SceneObject = {}

---@param obj Engine.EngineObject
function Engine.SceneObject.DontDestroyOnLoad(obj) end

---@param nameOrPath string
---@return Engine.SceneObject
function Engine.SceneObject.Find(nameOrPath) end

---@param tag string
---@return Engine.SceneObject
function Engine.SceneObject.FindWithTag(tag) end

---@param template Engine.ObjectTemplate
---@param parent? Engine.Transform
---@param worldPositionStays? boolean
---@return Engine.SceneObject
---@overload fun(original: Engine.SceneObject, parent?: Engine.Transform, worldPositionStays?: boolean): Engine.SceneObject
---@overload fun(template: Engine.ObjectTemplate, position: Engine.Vector3, rotation: Engine.Quaternion, parent?: Engine.Transform): Engine.SceneObject
---@overload fun(original: Engine.SceneObject, position: Engine.Vector3, rotation: Engine.Quaternion, parent?: Engine.Transform): Engine.SceneObject
function Engine.SceneObject.Instantiate(template, parent, worldPositionStays) end

---@param type table
---@return Engine.Component
function Engine.SceneObject:AddComponent(type) end

---@param triggerType Engine.UI.EventTriggerType
---@param action fun(obj: Engine.UI.BaseEventData)
---@return any
function Engine.SceneObject:AddEventTrigger(triggerType, action) end

---@param tag string
---@return boolean
function Engine.SceneObject:CompareTag(tag) end

---@param type table
---@return Engine.Component
function Engine.SceneObject:GetComponent(type) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component
function Engine.SceneObject:GetComponentInChildren(type, includeInactive) end

---@param type table
---@param includeInactive? boolean
---@return Engine.Component
function Engine.SceneObject:GetComponentInParent(type, includeInactive) end

---@param type table
---@return Engine.Component[]
function Engine.SceneObject:GetComponents(type) end

---@param type table
---@return Engine.Component
function Engine.SceneObject:GetOrAddCompoent(type) end

---@return Engine.SceneObject
function Engine.SceneObject:KeepAcrossSceneLoads() end

---@param value boolean
function Engine.SceneObject:SetActive(value) end

---@param parent Engine.SceneObject
---@param resetTrs boolean
---@param worldPosStay boolean
---@overload fun(self: Engine.SceneObject, parentTrans: Engine.Transform, resetTrs: boolean, worldPosStay: boolean)
function Engine.SceneObject:SetParent(parent, resetTrs, worldPosStay) end

---@class Engine.SceneTemplate
---@field Name string
---@field SourceName string
Engine.SceneTemplate = {}

---@param path string
---@return Engine.SceneTemplate
function Engine.SceneTemplate.Load(path) end

---@param json string
---@param sourceName string
---@param resolver? Engine.IAssetResolver
---@return Engine.SceneTemplate
function Engine.SceneTemplate.Parse(json, sourceName, resolver) end

---@class Engine.Screen
---@field Dpi number
---@field FullScreen boolean
---@field Height integer
---@field KeyboardHeight number
---@field Orientation Engine.ScreenOrientation
---@field SafeArea Engine.Rect
---@field SleepTimeout integer
---@field Width integer
Engine.Screen = {}

---@class Engine.ScreenCapture
Engine.ScreenCapture = {}

---@param fileName string
function Engine.ScreenCapture.CaptureScreenshot(fileName) end

---@enum Engine.ScreenOrientation
Engine.ScreenOrientation = {
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

---@class Engine.ScreenState
---@field Changed HostEvent
---@field Dpi number
---@field FullScreen boolean
---@field Height integer
---@field KeyboardHeight number
---@field MaxPendingCaptures integer
---@field Orientation Engine.ScreenOrientation
---@field SafeArea Engine.Rect
---@field SleepTimeout integer
---@field Width integer
Engine.ScreenState = {}

---@param fullPath string
function Engine.ScreenState:RequestCapture(fullPath) end

function Engine.ScreenState:ResetSafeArea() end

---@param width integer
---@param height integer
function Engine.ScreenState:SetSize(width, height) end

---@return string[]
function Engine.ScreenState:TakeCaptures() end

---@class Engine.SerializeFieldAttribute
---@overload fun(): Engine.SerializeFieldAttribute
Engine.SerializeFieldAttribute = {}

---@class Engine.SerializeRangeAttribute
---@field Max number
---@field Min number
---@overload fun(min: number, max: number): Engine.SerializeRangeAttribute
Engine.SerializeRangeAttribute = {}

---@class Engine.Shader
---@field ClipRectName string
---@field ColorMultiplierId integer
---@field DefaultName string
---@field MaxXId integer
---@field MaxYId integer
---@field MinXId integer
---@field MinYId integer
---@field Name string
---@field OutlineColorId integer
---@field OutlineSizeId integer
---@field Properties table<integer, Engine.ShaderPropertyType>
---@field SpriteOutlineName string
Engine.Shader = {}

---@param name string
---@return Engine.Shader
function Engine.Shader.Find(name) end

---@param id integer
---@return string
function Engine.Shader.PropertyName(id) end

---@param name string
---@return integer
function Engine.Shader.PropertyToID(name) end

---@param name string
---@param ...? any
---@return Engine.Shader
function Engine.Shader.Register(name, ...) end

---@param id integer
---@return boolean
function Engine.Shader:Declares(id) end

---@enum Engine.ShaderPropertyType
Engine.ShaderPropertyType = {
    Float = 0,
    Color = 1,
    Vector = 2,
    Texture = 3,
}

---@class Engine.Skeletal.AnimationState
---@field Data Engine.Skeletal.SkeletonData
---@field DefaultMix number
---@field Event HostEvent
---@field MaxTracks integer
---@field TimeScale number
---@field TrackCount integer
---@overload fun(data: Engine.Skeletal.SkeletonData): Engine.Skeletal.AnimationState
Engine.Skeletal.AnimationState = {}

---@param track integer
---@param animation Engine.Skeletal.SkeletalClip
---@param loop boolean
---@param delay number
---@return Engine.Skeletal.TrackEntry
---@overload fun(self: Engine.Skeletal.AnimationState, track: integer, animationName: string, loop: boolean, delay: number): Engine.Skeletal.TrackEntry
function Engine.Skeletal.AnimationState:AddAnimation(track, animation, loop, delay) end

---@param skeleton Engine.Skeletal.Skeleton
function Engine.Skeletal.AnimationState:Apply(skeleton) end

---@param track integer
function Engine.Skeletal.AnimationState:ClearTrack(track) end

function Engine.Skeletal.AnimationState:ClearTracks() end

---@param track integer
---@return Engine.Skeletal.TrackEntry
function Engine.Skeletal.AnimationState:GetCurrent(track) end

---@param from Engine.Skeletal.SkeletalClip
---@param to Engine.Skeletal.SkeletalClip
---@return number
function Engine.Skeletal.AnimationState:GetMix(from, to) end

---@param track integer
---@param animation Engine.Skeletal.SkeletalClip
---@param loop boolean
---@return Engine.Skeletal.TrackEntry
---@overload fun(self: Engine.Skeletal.AnimationState, track: integer, animationName: string, loop: boolean): Engine.Skeletal.TrackEntry
function Engine.Skeletal.AnimationState:SetAnimation(track, animation, loop) end

---@param from string
---@param to string
---@param duration number
function Engine.Skeletal.AnimationState:SetMix(from, to, duration) end

---@param delta number
function Engine.Skeletal.AnimationState:Update(delta) end

---@class Engine.Skeletal.AtlasRegion
---@field Name string
---@field Rect Engine.Rect
---@field Texture Engine.Texture
---@field UvMax Engine.Vector2
---@field UvMin Engine.Vector2
Engine.Skeletal.AtlasRegion = {}

---@param local_ Engine.Vector2
---@return Engine.Vector2
function Engine.Skeletal.AtlasRegion:Uv(local_) end

---@class Engine.Skeletal.Attachment
---@field Color Engine.Color
---@field Index integer
---@field Name string
---@field QuadCount integer
---@field RegionName string
Engine.Skeletal.Attachment = {}

---@class Engine.Skeletal.AttachmentTimeline : Engine.Skeletal.Timeline
---@field SlotIndex integer
Engine.Skeletal.AttachmentTimeline = {}

---@class Engine.Skeletal.Bone
---@field A number
---@field B number
---@field C number
---@field D number
---@field Data Engine.Skeletal.BoneData
---@field Name string
---@field Parent Engine.Skeletal.Bone
---@field Rotation number
---@field ScaleX number
---@field ScaleY number
---@field WorldRotation number
---@field WorldX number
---@field WorldY number
---@field X number
---@field Y number
Engine.Skeletal.Bone = {}

---@param p Engine.Vector2
---@return Engine.Vector2
function Engine.Skeletal.Bone:LocalToWorld(p) end

function Engine.Skeletal.Bone:SetToSetupPose() end

---@class Engine.Skeletal.BoneData
---@field Index integer
---@field Name string
---@field Parent Engine.Skeletal.BoneData
---@field Rotation number
---@field ScaleX number
---@field ScaleY number
---@field X number
---@field Y number
Engine.Skeletal.BoneData = {}

---@class Engine.Skeletal.BoneTimeline : Engine.Skeletal.Timeline
---@field BoneIndex integer
---@field Kind Engine.Skeletal.BoneTimelineKind
Engine.Skeletal.BoneTimeline = {}

---@enum Engine.Skeletal.BoneTimelineKind
Engine.Skeletal.BoneTimelineKind = {
    Rotate = 0,
    Translate = 1,
    Scale = 2,
}

---@class Engine.Skeletal.EventData
---@field Float number
---@field Int integer
---@field Name string
---@field String string
---@overload fun(name: string, intValue: integer, floatValue: number, stringValue: string): Engine.Skeletal.EventData
Engine.Skeletal.EventData = {}

---@class Engine.Skeletal.EventTimeline : Engine.Skeletal.Timeline
---@field Events Engine.Skeletal.SkeletonEvent[]
Engine.Skeletal.EventTimeline = {}

---@class Engine.Skeletal.MeshAttachment : Engine.Skeletal.Attachment
---@field QuadCount integer
---@field Quads any
---@field Uvs any
---@field Vertices any
Engine.Skeletal.MeshAttachment = {}

---@class Engine.Skeletal.RegionAttachment : Engine.Skeletal.Attachment
---@field Corners any
---@field Height number
---@field QuadCount integer
---@field Rotation number
---@field ScaleX number
---@field ScaleY number
---@field Width number
---@field X number
---@field Y number
Engine.Skeletal.RegionAttachment = {}

---@class Engine.Skeletal.SkeletalClip
---@field Duration number
---@field Name string
---@field Timelines Engine.Skeletal.Timeline[]
Engine.Skeletal.SkeletalClip = {}

---@param skeleton Engine.Skeletal.Skeleton
---@param time number
---@param alpha? number
function Engine.Skeletal.SkeletalClip:Apply(skeleton, time, alpha) end

---@class Engine.Skeletal.SkeletalImage : Engine.UI.MaskableGraphic
---@field AnimationName string
---@field AnimationState Engine.Skeletal.AnimationState
---@field Atlas Engine.Skeletal.SkeletonAtlas
---@field Loop boolean
---@field MainTexture Engine.Texture
---@field Scale number
---@field Skeleton Engine.Skeletal.Skeleton
---@field SkeletonData Engine.Skeletal.SkeletonData
---@field TimeScale number
---@overload fun(): Engine.Skeletal.SkeletalImage
Engine.Skeletal.SkeletalImage = {}

---@return boolean
---@overload fun(self: Engine.Skeletal.SkeletalImage, data: Engine.Skeletal.SkeletonData, atlas: Engine.Skeletal.SkeletonAtlas)
function Engine.Skeletal.SkeletalImage:Initialize() end

---@param slotName string
---@param visible boolean
function Engine.Skeletal.SkeletalImage:SetSlotVisible(slotName, visible) end

---@class Engine.Skeletal.SkeletalRenderer : Engine.Renderer
---@field AnimationName string
---@field AnimationState Engine.Skeletal.AnimationState
---@field Atlas Engine.Skeletal.SkeletonAtlas
---@field Color Engine.Color
---@field Loop boolean
---@field Scale number
---@field Skeleton Engine.Skeletal.Skeleton
---@field SkeletonData Engine.Skeletal.SkeletonData
---@field TimeScale number
---@overload fun(): Engine.Skeletal.SkeletalRenderer
Engine.Skeletal.SkeletalRenderer = {}

---@return boolean
---@overload fun(self: Engine.Skeletal.SkeletalRenderer, data: Engine.Skeletal.SkeletonData, atlas: Engine.Skeletal.SkeletonAtlas)
function Engine.Skeletal.SkeletalRenderer:Initialize() end

---@param slotName string
---@param visible boolean
function Engine.Skeletal.SkeletalRenderer:SetSlotVisible(slotName, visible) end

---@class Engine.Skeletal.Skeleton
---@field Bones Engine.Skeletal.Bone[]
---@field Color Engine.Color
---@field Data Engine.Skeletal.SkeletonData
---@field ScaleX number
---@field ScaleY number
---@field Slots Engine.Skeletal.Slot[]
---@overload fun(data: Engine.Skeletal.SkeletonData): Engine.Skeletal.Skeleton
Engine.Skeletal.Skeleton = {}

---@param name string
---@return Engine.Skeletal.Bone
function Engine.Skeletal.Skeleton:FindBone(name) end

---@param name string
---@return Engine.Skeletal.Slot
function Engine.Skeletal.Skeleton:FindSlot(name) end

function Engine.Skeletal.Skeleton:SetBonesToSetupPose() end

function Engine.Skeletal.Skeleton:SetSlotsToSetupPose() end

function Engine.Skeletal.Skeleton:SetToSetupPose() end

function Engine.Skeletal.Skeleton:UpdateWorldTransform() end

---@class Engine.Skeletal.SkeletonAtlas : Engine.EngineObject
---@field Image string
---@field MaxFileBytes integer
---@field MaxRegions integer
---@field Regions Engine.Skeletal.AtlasRegion[]
---@field Texture Engine.Texture
Engine.Skeletal.SkeletonAtlas = {}

---@param name string
---@param texture Engine.Texture
---@param regions any[]
---@return Engine.Skeletal.SkeletonAtlas
function Engine.Skeletal.SkeletonAtlas.Create(name, texture, regions) end

---@param utf8 any
---@param name string
---@param loadImage fun(arg: string): Engine.Texture
---@return Engine.Skeletal.SkeletonAtlas
function Engine.Skeletal.SkeletonAtlas.Parse(utf8, name, loadImage) end

---@param name string
---@return Engine.Skeletal.AtlasRegion
function Engine.Skeletal.SkeletonAtlas:FindRegion(name) end

---@class Engine.Skeletal.SkeletonData : Engine.EngineObject
---@field Animations Engine.Skeletal.SkeletalClip[]
---@field Attachments Engine.Skeletal.Attachment[]
---@field Bones Engine.Skeletal.BoneData[]
---@field Events Engine.Skeletal.EventData[]
---@field Slots Engine.Skeletal.SlotData[]
Engine.Skeletal.SkeletonData = {}

---@param utf8 any
---@param name string
---@return Engine.Skeletal.SkeletonData
function Engine.Skeletal.SkeletonData.Parse(utf8, name) end

---@param name string
---@return Engine.Skeletal.SkeletalClip
function Engine.Skeletal.SkeletonData:FindAnimation(name) end

---@param name string
---@return Engine.Skeletal.BoneData
function Engine.Skeletal.SkeletonData:FindBone(name) end

---@param name string
---@return Engine.Skeletal.EventData
function Engine.Skeletal.SkeletonData:FindEvent(name) end

---@param name string
---@return Engine.Skeletal.SlotData
function Engine.Skeletal.SkeletonData:FindSlot(name) end

---@class Engine.Skeletal.SkeletonDrawing
Engine.Skeletal.SkeletonDrawing = {}

---@param data Engine.Skeletal.SkeletonData
---@param atlas Engine.Skeletal.SkeletonAtlas
---@return Engine.Skeletal.AtlasRegion[]
function Engine.Skeletal.SkeletonDrawing.BindRegions(data, atlas) end

---@param skeleton Engine.Skeletal.Skeleton
---@return integer
function Engine.Skeletal.SkeletonDrawing.QuadCount(skeleton) end

---@class Engine.Skeletal.SkeletonEvent
---@field Data Engine.Skeletal.EventData
---@field Float number
---@field Int integer
---@field Name string
---@field String string
---@field Time number
---@overload fun(data: Engine.Skeletal.EventData, time: number, intValue: integer, floatValue: number, stringValue: string): Engine.Skeletal.SkeletonEvent
Engine.Skeletal.SkeletonEvent = {}

---@class Engine.Skeletal.SkeletonFormatException
---@overload fun(message: string): Engine.Skeletal.SkeletonFormatException
Engine.Skeletal.SkeletonFormatException = {}

---@class Engine.Skeletal.SkeletonJson
---@field MaxAnimations integer
---@field MaxAttachments integer
---@field MaxBones integer
---@field MaxEvents integer
---@field MaxFileBytes integer
---@field MaxKeys integer
---@field MaxMeshVertices integer
---@field MaxSlots integer
Engine.Skeletal.SkeletonJson = {}

---@param utf8 any
---@param name string
---@return Engine.Skeletal.SkeletonData
function Engine.Skeletal.SkeletonJson.Read(utf8, name) end

---@class Engine.Skeletal.Slot
---@field Attachment Engine.Skeletal.Attachment
---@field Bone Engine.Skeletal.Bone
---@field Color Engine.Color
---@field Data Engine.Skeletal.SlotData
---@field Name string
Engine.Skeletal.Slot = {}

---@param name string
---@return boolean
function Engine.Skeletal.Slot:SetAttachment(name) end

function Engine.Skeletal.Slot:SetToSetupPose() end

---@class Engine.Skeletal.SlotColorTimeline : Engine.Skeletal.Timeline
---@field SlotIndex integer
Engine.Skeletal.SlotColorTimeline = {}

---@class Engine.Skeletal.SlotData
---@field AttachmentName string
---@field Attachments Engine.Skeletal.Attachment[]
---@field Bone Engine.Skeletal.BoneData
---@field Color Engine.Color
---@field Index integer
---@field Name string
Engine.Skeletal.SlotData = {}

---@param name string
---@return Engine.Skeletal.Attachment
function Engine.Skeletal.SlotData:FindAttachment(name) end

---@class Engine.Skeletal.Timeline
---@field Duration number
---@field KeyCount integer
Engine.Skeletal.Timeline = {}

---@param key integer
---@return number
function Engine.Skeletal.Timeline:GetTime(key) end

---@class Engine.Skeletal.TrackEntry
---@field Animation Engine.Skeletal.SkeletalClip
---@field AnimationTime number
---@field Complete HostEvent
---@field Delay number
---@field End HostEvent
---@field Event HostEvent
---@field IsComplete boolean
---@field Loop boolean
---@field MixDuration number
---@field MixTime number
---@field MixingFrom Engine.Skeletal.TrackEntry
---@field Next Engine.Skeletal.TrackEntry
---@field Start HostEvent
---@field State Engine.Skeletal.AnimationState
---@field TimeScale number
---@field TrackIndex integer
---@field TrackTime number
Engine.Skeletal.TrackEntry = {}

---@param table Orvik.Lua.LuaTable
function Engine.Skeletal.TrackEntry:SetupAllEvents(table) end

---@class Engine.SleepTimeout
---@field NeverSleep integer
---@field SystemSetting integer
Engine.SleepTimeout = {}

---@class Engine.SortingGroup : Engine.Behaviour
---@field SortingLayer integer
---@field SortingOrder integer
---@overload fun(): Engine.SortingGroup
Engine.SortingGroup = {}

---@enum Engine.Space
Engine.Space = {
    World = 0,
    Self = 1,
}

---@class Engine.Sprite : Engine.EngineObject
---@field Border Engine.Vector4
---@field Bounds Engine.Bounds
---@field DefaultPixelsPerUnit number
---@field Pivot Engine.Vector2
---@field PivotPixels Engine.Vector2
---@field PixelsPerUnit number
---@field Rect Engine.Rect
---@field Size Engine.Vector2
---@field Texture Engine.Texture
---@field UvRect Engine.Rect
Engine.Sprite = {}

---@param texture Engine.Texture
---@return Engine.Sprite
---@overload fun(texture: Engine.Texture, rect: Engine.Rect, pivot: Engine.Vector2, pixelsPerUnit?: number, border?: Engine.Vector4): Engine.Sprite
function Engine.Sprite.Create(texture) end

---@param data any
---@param name? string
---@return Engine.Sprite
function Engine.Sprite.FromImageBytes(data, name) end

---@param parent Engine.Transform
---@param x number
---@param y number
---@param z number
function Engine.Sprite:CreateSprite(parent, x, y, z) end

---@class Engine.SpriteRenderer : Engine.Renderer
---@field Bounds Engine.Bounds
---@field Color Engine.Color
---@field FlipX boolean
---@field FlipY boolean
---@field Sprite Engine.Sprite
---@overload fun(): Engine.SpriteRenderer
Engine.SpriteRenderer = {}

---@param r integer
---@param g integer
---@param b integer
---@param a integer
function Engine.SpriteRenderer:SetColorInt(r, g, b, a) end

---@param endValue Engine.Color
---@param duration number
---@return any
function Engine.SpriteRenderer:TweenColor(endValue, duration) end

---@param endAlpha number
---@param duration number
---@return any
function Engine.SpriteRenderer:TweenFade(endAlpha, duration) end

---@class Engine.StderrLogSink
---@overload fun(): Engine.StderrLogSink
Engine.StderrLogSink = {}

---@param level Engine.LogLevel
---@param message string
---@param exception any
function Engine.StderrLogSink:Write(level, message, exception) end

---@class Engine.TemplateException
---@field Location string
---@field Reason string
---@field SourceName string
---@overload fun(sourceName: string, location: string, reason: string, inner?: any): Engine.TemplateException
Engine.TemplateException = {}

---@class Engine.TestLogSink
---@field Entries Engine.LogEntry[]
---@field Errors Engine.LogEntry[]
---@field Lines string[]
---@overload fun(): Engine.TestLogSink
Engine.TestLogSink = {}

function Engine.TestLogSink:Clear() end

---@param level Engine.LogLevel
---@param message string
---@param exception any
function Engine.TestLogSink:Write(level, message, exception) end

---@class Engine.TextAsset : Engine.EngineObject
---@field Bytes string
---@field Text string
---@overload fun(name: string, bytes: string): Engine.TextAsset
---@overload fun(name: string, text: string): Engine.TextAsset
Engine.TextAsset = {}

---@class Engine.TextMesh : Engine.Renderer
---@field Alignment Engine.UI.TextAnchor
---@field Bounds Engine.Rect
---@field Color Engine.Color
---@field ColorGradient Engine.VertexGradient
---@field EnableVertexGradient boolean
---@field Font Engine.UI.Font
---@field FontFamily string
---@field FontSize number
---@field PixelsPerEm integer
---@field Text string
---@field VisibleCharacterCount integer
---@overload fun(): Engine.TextMesh
Engine.TextMesh = {}

---@param endValue Engine.Color
---@param duration number
---@return any
function Engine.TextMesh:DOColor(endValue, duration) end

---@param tr integer
---@param tg integer
---@param tb integer
---@param ta integer
---@param br integer
---@param bg integer
---@param bb integer
---@param ba integer
function Engine.TextMesh:SetColorGradientVert(tr, tg, tb, ta, br, bg, bb, ba) end

---@param r integer
---@param g integer
---@param b integer
---@param a integer
function Engine.TextMesh:SetColorInt(r, g, b, a) end

---@class Engine.Texture : Engine.EngineObject
---@field BackendHandle any
---@field FilterMode Engine.FilterMode
---@field Height integer
---@field Pixels Engine.Color32[]
---@field Version integer
---@field Width integer
---@field WrapMode Engine.TextureWrapMode
---@overload fun(width: integer, height: integer): Engine.Texture
---@overload fun(width: integer, height: integer, pixels: Engine.Color32[]): Engine.Texture
Engine.Texture = {}

---@param data any
---@param name? string
---@return Engine.Texture
function Engine.Texture.FromImageBytes(data, name) end

function Engine.Texture:Apply() end

---@return string
function Engine.Texture:EncodeToPng() end

---@param color Engine.Color32
function Engine.Texture:Fill(color) end

---@param x integer
---@param y integer
---@return Engine.Color32
function Engine.Texture:GetPixel(x, y) end

---@return Engine.Color32[]
function Engine.Texture:GetPixels32() end

---@param data string
---@return boolean
function Engine.Texture:LoadImage(data) end

---@param x integer
---@param y integer
---@param color Engine.Color32
function Engine.Texture:SetPixel(x, y, color) end

---@param pixels Engine.Color32[]
function Engine.Texture:SetPixels32(pixels) end

---@enum Engine.TextureWrapMode
Engine.TextureWrapMode = {
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}

---@class Engine.Tilemaps.Tilemap : Engine.Renderer
---@field CellSize Engine.Vector3
---@field Cells integer[]
---@field Height integer
---@field MaxCells integer
---@field Origin Engine.Vector3Int
---@field OriginX integer
---@field OriginY integer
---@field Palette Engine.Sprite[]
---@field TileCount integer
---@field Width integer
---@overload fun(): Engine.Tilemaps.Tilemap
Engine.Tilemaps.Tilemap = {}

function Engine.Tilemaps.Tilemap:ClearAllTiles() end

---@param cell Engine.Vector3Int
---@return boolean
function Engine.Tilemaps.Tilemap:Contains(cell) end

---@param cell Engine.Vector3Int
---@return Engine.Vector3
function Engine.Tilemaps.Tilemap:GetCellCenterWorld(cell) end

---@param cell Engine.Vector3Int
---@return Engine.Color
function Engine.Tilemaps.Tilemap:GetColor(cell) end

---@param cell Engine.Vector3Int
---@return Engine.Sprite
function Engine.Tilemaps.Tilemap:GetSprite(cell) end

---@param cell Engine.Vector3Int
---@return Engine.Matrix4x4
function Engine.Tilemaps.Tilemap:GetTransformMatrix(cell) end

---@param cell Engine.Vector3Int
---@return boolean
function Engine.Tilemaps.Tilemap:HasTile(cell) end

---@param origin Engine.Vector3Int
---@param width integer
---@param height integer
function Engine.Tilemaps.Tilemap:SetBounds(origin, width, height) end

---@param cell Engine.Vector3Int
---@param color Engine.Color
function Engine.Tilemaps.Tilemap:SetColor(cell, color) end

---@param cell Engine.Vector3Int
---@param sprite Engine.Sprite
function Engine.Tilemaps.Tilemap:SetTile(cell, sprite) end

---@param tilePos Engine.Vector3Int
---@param tx number
---@param ty number
---@param tz number
---@param rx number
---@param ry number
---@param rz number
---@param sx number
---@param sy number
---@param sz number
function Engine.Tilemaps.Tilemap:SetTileTRS(tilePos, tx, ty, tz, rx, ry, rz, sx, sy, sz) end

---@param cell Engine.Vector3Int
---@param matrix Engine.Matrix4x4
function Engine.Tilemaps.Tilemap:SetTransformMatrix(cell, matrix) end

---@class Engine.Time
---@field DeltaTime number
---@field FixedDeltaTime number
---@field FixedTime number
---@field FrameCount integer
---@field InFixedTimeStep boolean
---@field RealtimeSinceStartup number
---@field TimeScale number
---@field TimeSinceStart number
---@field UnscaledDeltaTime number
---@field UnscaledTime number
Engine.Time = {}

---@class Engine.TimeState
---@field DeltaTime number
---@field FixedDeltaTime number
---@field FixedTime number
---@field FrameCount integer
---@field InFixedTimeStep boolean
---@field MaximumDeltaTime number
---@field RealtimeSinceStartup number
---@field Time number
---@field TimeScale number
---@field UnscaledDeltaTime number
---@field UnscaledTime number
---@overload fun(): Engine.TimeState
Engine.TimeState = {}

---@class Engine.Touch
---@field DeltaPosition Engine.Vector2
---@field FingerId integer
---@field Phase Engine.TouchPhase
---@field Position Engine.Vector2
---@field TapCount integer
---@overload fun(): Engine.Touch
Engine.Touch = {}

---@enum Engine.TouchPhase
Engine.TouchPhase = {
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

---@class Engine.Transform : Engine.Component
---@field ChildCount integer
---@field EulerAngles Engine.Vector3
---@field Forward Engine.Vector3
---@field HasChanged boolean
---@field LocalEulerAngles Engine.Vector3
---@field LocalPosition Engine.Vector3
---@field LocalRotation Engine.Quaternion
---@field LocalScale Engine.Vector3
---@field LocalToWorldMatrix Engine.Matrix4x4
---@field LossyScale Engine.Vector3
---@field Parent Engine.Transform
---@field Position Engine.Vector3
---@field Right Engine.Vector3
---@field Root Engine.Transform
---@field Rotation Engine.Quaternion
---@field Up Engine.Vector3
---@field WorldToLocalMatrix Engine.Matrix4x4
---@overload fun(): Engine.Transform
Engine.Transform = {}

function Engine.Transform:DestroyChildren() end

function Engine.Transform:DestroyChildrenImmediate() end

function Engine.Transform:DetachChildren() end

---@param path Engine.Vector3[]
---@param duration number
---@param resolution integer
---@param waypointChangeCB fun(obj: integer)
---@return Engine.Tweening.PathTween
function Engine.Transform:DoPathLinear(path, duration, resolution, waypointChangeCB) end

---@param path Engine.Vector3[]
---@param duration number
---@param resolution integer
---@return Engine.Tweening.PathTween
function Engine.Transform:DoPathLinearWithFlipX(path, duration, resolution) end

---@param otherTrans Engine.Transform
function Engine.Transform:Exchange(otherTrans) end

---@param path string
---@return Engine.Transform
function Engine.Transform:Find(path) end

function Engine.Transform:FlipPostive() end

function Engine.Transform:FlipX() end

function Engine.Transform:FlipXY() end

function Engine.Transform:FlipXYZ() end

function Engine.Transform:FlipXZ() end

function Engine.Transform:FlipY() end

function Engine.Transform:FlipYZ() end

function Engine.Transform:FlipZ() end

---@param index integer
---@return Engine.Transform
function Engine.Transform:GetChild(index) end

---@return Engine.Transform[]
function Engine.Transform:GetChildren() end

---@return any
function Engine.Transform:GetEnumerator() end

---@return integer
function Engine.Transform:GetSiblingIndex() end

---@param direction Engine.Vector3
---@return Engine.Vector3
function Engine.Transform:InverseTransformDirection(direction) end

---@param point Engine.Vector3
---@return Engine.Vector3
function Engine.Transform:InverseTransformPoint(point) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Transform:InverseTransformVector(vector) end

---@param parent Engine.Transform
---@return boolean
function Engine.Transform:IsChildOf(parent) end

---@param target Engine.Transform
---@overload fun(self: Engine.Transform, worldPosition: Engine.Vector3)
---@overload fun(self: Engine.Transform, target: Engine.Transform, worldUp: Engine.Vector3)
---@overload fun(self: Engine.Transform, worldPosition: Engine.Vector3, worldUp: Engine.Vector3)
function Engine.Transform:LookAt(target) end

function Engine.Transform:ResetLocalPosition() end

function Engine.Transform:ResetLocalRotation() end

function Engine.Transform:ResetLocalTRS() end

function Engine.Transform:ResetPosition() end

function Engine.Transform:ResetRotation() end

function Engine.Transform:ResetScale() end

function Engine.Transform:ResetTRS() end

---@param eulers Engine.Vector3
---@param relativeTo? Engine.Space
---@overload fun(self: Engine.Transform, axis: Engine.Vector3, angle: number, relativeTo?: Engine.Space)
---@overload fun(self: Engine.Transform, x: number, y: number, z: number, relativeTo?: Engine.Space)
function Engine.Transform:Rotate(eulers, relativeTo) end

---@param point Engine.Vector3
---@param axis Engine.Vector3
---@param angle number
function Engine.Transform:RotateAround(point, axis, angle) end

---@param angle number
function Engine.Transform:RotateAroundX(angle) end

---@param angle number
function Engine.Transform:RotateAroundY(angle) end

---@param angle number
function Engine.Transform:RotateAroundZ(angle) end

---@param x number
function Engine.Transform:ScaleByX(x) end

---@param r number
---@overload fun(self: Engine.Transform, x: number, y: number)
function Engine.Transform:ScaleByXY(r) end

---@param r number
---@overload fun(self: Engine.Transform, x: number, y: number, z: number)
function Engine.Transform:ScaleByXYZ(r) end

---@param r number
---@overload fun(self: Engine.Transform, x: number, z: number)
function Engine.Transform:ScaleByXZ(r) end

---@param y number
function Engine.Transform:ScaleByY(y) end

---@param r number
---@overload fun(self: Engine.Transform, y: number, z: number)
function Engine.Transform:ScaleByYZ(r) end

---@param z number
function Engine.Transform:ScaleByZ(z) end

---@return Orvik.TransformWalk
function Engine.Transform:SelfAndAllChildren() end

function Engine.Transform:SetAsFirstSibling() end

function Engine.Transform:SetAsLastSibling() end

---@param towrardRight boolean
function Engine.Transform:SetDirectionX(towrardRight) end

---@param towrardUp boolean
function Engine.Transform:SetDirectionY(towrardUp) end

---@param towrardForward boolean
function Engine.Transform:SetDirectionZ(towrardForward) end

---@param position Engine.Vector3
---@param rotation Engine.Quaternion
function Engine.Transform:SetLocalPositionAndRotation(position, rotation) end

---@param angle number
function Engine.Transform:SetLocalRotationX(angle) end

---@param angle number
function Engine.Transform:SetLocalRotationY(angle) end

---@param angle number
function Engine.Transform:SetLocalRotationZ(angle) end

---@param x number
function Engine.Transform:SetLocalX(x) end

---@param x number
---@param y number
function Engine.Transform:SetLocalXY(x, y) end

---@param x number
---@param y number
---@param z number
function Engine.Transform:SetLocalXYZ(x, y, z) end

---@param x number
---@param z number
function Engine.Transform:SetLocalXZ(x, z) end

---@param y number
function Engine.Transform:SetLocalY(y) end

---@param y number
---@param z number
function Engine.Transform:SetLocalYZ(y, z) end

---@param z number
function Engine.Transform:SetLocalZ(z) end

---@param parent Engine.SceneObject
---@param worldPosStay boolean
---@overload fun(self: Engine.Transform, parent: Engine.Transform, worldPositionStays?: boolean)
function Engine.Transform:SetParent(parent, worldPosStay) end

---@param parent Engine.Transform
function Engine.Transform:SetParentAndResetLocalTRS(parent) end

---@param x number
---@param y number
---@param z number
---@param vecx number
---@param vecy number
---@param vecz number
function Engine.Transform:SetPosAndLookAt(x, y, z, vecx, vecy, vecz) end

---@param x number
---@param y number
---@param z number
---@param ax number
---@param ay number
---@param az number
function Engine.Transform:SetPosAndRotXYZ(x, y, z, ax, ay, az) end

---@param position Engine.Vector3
---@param rotation Engine.Quaternion
function Engine.Transform:SetPositionAndRotation(position, rotation) end

---@param angle number
function Engine.Transform:SetRotationX(angle) end

---@param ax number
---@param ay number
---@param az number
function Engine.Transform:SetRotationXYZ(ax, ay, az) end

---@param angle number
function Engine.Transform:SetRotationY(angle) end

---@param angle number
function Engine.Transform:SetRotationZ(angle) end

---@param x number
function Engine.Transform:SetScaleX(x) end

---@param x number
---@param y number
function Engine.Transform:SetScaleXY(x, y) end

---@param x number
---@param y number
---@param z number
function Engine.Transform:SetScaleXYZ(x, y, z) end

---@param x number
---@param z number
function Engine.Transform:SetScaleXZ(x, z) end

---@param y number
function Engine.Transform:SetScaleY(y) end

---@param y number
---@param z number
function Engine.Transform:SetScaleYZ(y, z) end

---@param z number
function Engine.Transform:SetScaleZ(z) end

---@param index integer
function Engine.Transform:SetSiblingIndex(index) end

---@param x number
function Engine.Transform:SetX(x) end

---@param x number
---@param y number
function Engine.Transform:SetXY(x, y) end

---@param x number
---@param y number
---@param z number
function Engine.Transform:SetXYZ(x, y, z) end

---@param x number
---@param z number
function Engine.Transform:SetXZ(x, z) end

---@param y number
function Engine.Transform:SetY(y) end

---@param y number
---@param z number
function Engine.Transform:SetYZ(y, z) end

---@param z number
function Engine.Transform:SetZ(z) end

---@param sortFunction fun(arg: Engine.Transform): any
function Engine.Transform:Sort(sortFunction) end

function Engine.Transform:SortAlphabetically() end

---@param direction Engine.Vector3
---@return Engine.Vector3
function Engine.Transform:TransformDirection(direction) end

---@param point Engine.Vector3
---@return Engine.Vector3
function Engine.Transform:TransformPoint(point) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Transform:TransformVector(vector) end

---@param translation Engine.Vector3
---@param relativeTo? Engine.Space
---@overload fun(self: Engine.Transform, x: number, y: number, z: number, relativeTo?: Engine.Space)
function Engine.Transform:Translate(translation, relativeTo) end

---@param x number
function Engine.Transform:TranslateX(x) end

---@param x number
---@param y number
function Engine.Transform:TranslateXY(x, y) end

---@param x number
---@param y number
---@param z number
function Engine.Transform:TranslateXYZ(x, y, z) end

---@param x number
---@param z number
function Engine.Transform:TranslateXZ(x, z) end

---@param y number
function Engine.Transform:TranslateY(y) end

---@param y number
---@param z number
function Engine.Transform:TranslateYZ(y, z) end

---@param z number
function Engine.Transform:TranslateZ(z) end

---@param rule fun(arg: Engine.Transform): boolean
---@return Engine.Transform
function Engine.Transform:TraverseUpUntil(rule) end

---@param parent Engine.Transform
---@param fallbackRoot boolean
---@return Engine.Transform
function Engine.Transform:TraverseUpUntilMeetParent(parent, fallbackRoot) end

---@param endValue Engine.Vector3
---@param duration number
---@return any
function Engine.Transform:TweenLocalPosition(endValue, duration) end

---@param endEuler Engine.Vector3
---@param duration number
---@return any
function Engine.Transform:TweenLocalRotation(endEuler, duration) end

---@param towards Engine.Vector3
---@param duration number
---@param axisConstraint? Engine.Tweening.AxisConstraint
---@param up? Engine.Vector3?
---@return Engine.Tweening.LookAtTween
function Engine.Transform:TweenLookAt(towards, duration, axisConstraint, up) end

---@param path Engine.Vector3[]
---@param duration number
---@param pathType? Engine.Tweening.PathType
---@param pathMode? Engine.Tweening.PathMode
---@param resolution? integer
---@return Engine.Tweening.PathTween
function Engine.Transform:TweenPath(path, duration, pathType, pathMode, resolution) end

---@param endValue Engine.Vector3
---@param duration number
---@return any
function Engine.Transform:TweenPosition(endValue, duration) end

---@param endEuler Engine.Vector3
---@param duration number
---@return any
function Engine.Transform:TweenRotation(endEuler, duration) end

---@param endValue Engine.Vector3
---@param duration number
---@return any
---@overload fun(self: Engine.Transform, endValue: number, duration: number): any
function Engine.Transform:TweenScale(endValue, duration) end

---@param targetWpos Engine.Vector3
function Engine.Transform:XLookAt(targetWpos) end

---@enum Engine.TransparencySortMode
Engine.TransparencySortMode = {
    Default = 0,
    Perspective = 1,
    Orthographic = 2,
}

---@enum Engine.Tweening.AxisConstraint
Engine.Tweening.AxisConstraint = {
    None = 0,
    X = 1,
    Y = 2,
    Z = 3,
}

---@enum Engine.Tweening.Ease
Engine.Tweening.Ease = {
    Linear = 0,
    InBack = 1,
    InBounce = 2,
    InCirc = 3,
    InCubic = 4,
    InElastic = 5,
    InExpo = 6,
    InQuad = 7,
    InQuart = 8,
    InQuint = 9,
    InSine = 10,
    OutBack = 11,
    OutBounce = 12,
    OutCirc = 13,
    OutCubic = 14,
    OutElastic = 15,
    OutExpo = 16,
    OutQuad = 17,
    OutQuart = 18,
    OutQuint = 19,
    OutSine = 20,
    InOutBack = 21,
    InOutBounce = 22,
    InOutCirc = 23,
    InOutCubic = 24,
    InOutElastic = 25,
    InOutExpo = 26,
    InOutQuad = 27,
    InOutQuart = 28,
    InOutQuint = 29,
    InOutSine = 30,
}

---@class Engine.Tweening.Easing
Engine.Tweening.Easing = {}

---@param ease Engine.Tweening.Ease
---@param t number
---@return number
function Engine.Tweening.Easing.Evaluate(ease, t) end

---@class Engine.Tweening.LookAtTween : Engine.Tweening.Tween
---@field AxisConstraint Engine.Tweening.AxisConstraint
---@field Towards Engine.Vector3
---@overload fun(transform: Engine.Transform, towards: Engine.Vector3, duration: number, axis?: Engine.Tweening.AxisConstraint, up?: Engine.Vector3?): Engine.Tweening.LookAtTween
Engine.Tweening.LookAtTween = {}

---@param from Engine.Vector3
---@param current Engine.Quaternion
---@param towards Engine.Vector3
---@param axis Engine.Tweening.AxisConstraint
---@param up Engine.Vector3
---@return Engine.Quaternion
function Engine.Tweening.LookAtTween.TargetRotation(from, current, towards, axis, up) end

---@enum Engine.Tweening.LoopType
Engine.Tweening.LoopType = {
    Restart = 0,
    Yoyo = 1,
    Incremental = 2,
}

---@enum Engine.Tweening.PathMode
Engine.Tweening.PathMode = {
    Full3D = 0,
    TopDown2D = 1,
    Sideways2D = 2,
}

---@class Engine.Tweening.PathTween : Engine.Tweening.Tween
---@field MaxWaypoints integer
---@field Path Engine.Vector3[]
---@overload fun(getter: fun(): Engine.Vector3, setter: fun(obj: Engine.Vector3), path: Engine.Vector3[], duration: number, type?: Engine.Tweening.PathType, mode?: Engine.Tweening.PathMode, resolution?: integer): Engine.Tweening.PathTween
Engine.Tweening.PathTween = {}

---@param action fun(obj: integer)
---@return Engine.Tweening.PathTween
function Engine.Tweening.PathTween:OnWaypointChange(action) end

---@enum Engine.Tweening.PathType
Engine.Tweening.PathType = {
    Linear = 0,
    CatmullRom = 1,
}

---@class Engine.Tweening.Sequence : Engine.Tweening.Tween
---@field Count integer
---@overload fun(): Engine.Tweening.Sequence
Engine.Tweening.Sequence = {}

---@param tween Engine.Tweening.Tween
---@return Engine.Tweening.Sequence
function Engine.Tweening.Sequence:Append(tween) end

---@param callback fun()
---@return Engine.Tweening.Sequence
function Engine.Tweening.Sequence:AppendCallback(callback) end

---@param seconds number
---@return Engine.Tweening.Sequence
function Engine.Tweening.Sequence:AppendInterval(seconds) end

---@param atPosition number
---@param tween Engine.Tweening.Tween
---@return Engine.Tweening.Sequence
function Engine.Tweening.Sequence:Insert(atPosition, tween) end

---@param atPosition number
---@param callback fun()
---@return Engine.Tweening.Sequence
function Engine.Tweening.Sequence:InsertCallback(atPosition, callback) end

---@param tween Engine.Tweening.Tween
---@return Engine.Tweening.Sequence
function Engine.Tweening.Sequence:Join(tween) end

---@class Engine.Tweening.Tween
---@field CompletedLoops integer
---@field Delay number
---@field Duration number
---@field Ease Engine.Tweening.Ease
---@field IsActive boolean
---@field IsComplete boolean
---@field IsIndependentUpdate boolean
---@field IsPlaying boolean
---@field LoopType Engine.Tweening.LoopType
---@field Loops integer
---@field Position number
---@field Target any
---@field TotalDuration number
Engine.Tweening.Tween = {}

function Engine.Tweening.Tween:Complete() end

---@param position number
function Engine.Tweening.Tween:Goto(position) end

---@param complete? boolean
function Engine.Tweening.Tween:Kill(complete) end

---@param action fun()
---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:OnComplete(action) end

---@param action fun()
---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:OnKill(action) end

---@param action fun()
---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:OnStart(action) end

---@param action fun()
---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:OnUpdate(action) end

---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:Pause() end

---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:Play() end

---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:Restart() end

---@param seconds number
---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:SetDelay(seconds) end

---@param ease Engine.Tweening.Ease
---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:SetEase(ease) end

---@param loops integer
---@param loopType? Engine.Tweening.LoopType
---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:SetLoops(loops, loopType) end

---@param target any
---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:SetTarget(target) end

---@param independentUpdate boolean
---@return Engine.Tweening.Tween
function Engine.Tweening.Tween:SetUpdate(independentUpdate) end

---@class Engine.Tweening.TweenRunner
---@field Count integer
---@overload fun(): Engine.Tweening.TweenRunner
Engine.Tweening.TweenRunner = {}

function Engine.Tweening.TweenRunner:Clear() end

---@param target any
---@return integer
function Engine.Tweening.TweenRunner:CountOf(target) end

---@param target any
---@param complete boolean
---@return integer
function Engine.Tweening.TweenRunner:Kill(target, complete) end

---@param scaledDelta number
---@param unscaledDelta number
function Engine.Tweening.TweenRunner:Update(scaledDelta, unscaledDelta) end

---@class Engine.Tweening.TweenShortcuts
Engine.Tweening.TweenShortcuts = {}

---@param component Engine.Component
---@param complete? boolean
---@return integer
function Engine.Tweening.TweenShortcuts.KillTweens(component, complete) end

---@param rect Engine.UI.UIRect
---@param endValue Engine.Vector2
---@param duration number
---@return any
function Engine.Tweening.TweenShortcuts.TweenAnchorPos(rect, endValue, duration) end

---@param renderer Engine.SpriteRenderer
---@param endValue Engine.Color
---@param duration number
---@return any
---@overload fun(graphic: Engine.UI.Graphic, endValue: Engine.Color, duration: number): any
function Engine.Tweening.TweenShortcuts.TweenColor(renderer, endValue, duration) end

---@param renderer Engine.SpriteRenderer
---@param endAlpha number
---@param duration number
---@return any
---@overload fun(graphic: Engine.UI.Graphic, endAlpha: number, duration: number): any
function Engine.Tweening.TweenShortcuts.TweenFade(renderer, endAlpha, duration) end

---@param transform Engine.Transform
---@param endValue Engine.Vector3
---@param duration number
---@return any
function Engine.Tweening.TweenShortcuts.TweenLocalPosition(transform, endValue, duration) end

---@param transform Engine.Transform
---@param endEuler Engine.Vector3
---@param duration number
---@return any
function Engine.Tweening.TweenShortcuts.TweenLocalRotation(transform, endEuler, duration) end

---@param transform Engine.Transform
---@param towards Engine.Vector3
---@param duration number
---@param axisConstraint? Engine.Tweening.AxisConstraint
---@param up? Engine.Vector3?
---@return Engine.Tweening.LookAtTween
function Engine.Tweening.TweenShortcuts.TweenLookAt(transform, towards, duration, axisConstraint, up) end

---@param transform Engine.Transform
---@param path Engine.Vector3[]
---@param duration number
---@param pathType? Engine.Tweening.PathType
---@param pathMode? Engine.Tweening.PathMode
---@param resolution? integer
---@return Engine.Tweening.PathTween
function Engine.Tweening.TweenShortcuts.TweenPath(transform, path, duration, pathType, pathMode, resolution) end

---@param transform Engine.Transform
---@param endValue Engine.Vector3
---@param duration number
---@return any
function Engine.Tweening.TweenShortcuts.TweenPosition(transform, endValue, duration) end

---@param transform Engine.Transform
---@param endEuler Engine.Vector3
---@param duration number
---@return any
function Engine.Tweening.TweenShortcuts.TweenRotation(transform, endEuler, duration) end

---@param transform Engine.Transform
---@param endValue Engine.Vector3
---@param duration number
---@return any
---@overload fun(transform: Engine.Transform, endValue: number, duration: number): any
function Engine.Tweening.TweenShortcuts.TweenScale(transform, endValue, duration) end

---@class Engine.Tweening.Tweens
---@field PlayingCount integer
---@field Runner Engine.Tweening.TweenRunner
Engine.Tweening.Tweens = {}

---@param seconds number
---@return any
function Engine.Tweening.Tweens.Delay(seconds) end

---@param from number
---@param to number
---@param duration number
---@param onValue fun(obj: number)
---@return any
function Engine.Tweening.Tweens.Float(from, to, duration, onValue) end

---@param target any
---@return boolean
function Engine.Tweening.Tweens.IsTweening(target) end

---@param target any
---@param complete? boolean
---@return integer
function Engine.Tweening.Tweens.Kill(target, complete) end

function Engine.Tweening.Tweens.KillAll() end

---@return Engine.Tweening.Sequence
function Engine.Tweening.Tweens.Sequence() end

---@param getter fun(): Engine.Color
---@param setter fun(obj: Engine.Color)
---@param endValue Engine.Color
---@param duration number
---@return any
---@overload fun(getter: fun(): Engine.Quaternion, setter: fun(obj: Engine.Quaternion), endValue: Engine.Quaternion, duration: number): any
---@overload fun(getter: fun(): Engine.Vector2, setter: fun(obj: Engine.Vector2), endValue: Engine.Vector2, duration: number): any
---@overload fun(getter: fun(): Engine.Vector3, setter: fun(obj: Engine.Vector3), endValue: Engine.Vector3, duration: number): any
---@overload fun(getter: fun(): Engine.Vector4, setter: fun(obj: Engine.Vector4), endValue: Engine.Vector4, duration: number): any
---@overload fun(getter: fun(): number, setter: fun(obj: number), endValue: number, duration: number): any
function Engine.Tweening.Tweens.To(getter, setter, endValue, duration) end

---@class Engine.UI.AtlasGlyph
---@field Atlas Engine.UI.FontAtlas
---@field BearingX number
---@field BearingY number
---@field Height integer
---@field IsEmpty boolean
---@field PixelsPerEm number
---@field Width integer
---@field X integer
---@field Y integer
---@overload fun(): Engine.UI.AtlasGlyph
---@overload fun(Atlas: Engine.UI.FontAtlas, X: integer, Y: integer, Width: integer, Height: integer, BearingX: number, BearingY: number, PixelsPerEm: number): Engine.UI.AtlasGlyph
Engine.UI.AtlasGlyph = {}

---@return Engine.UI.FontAtlas
---@return integer
---@return integer
---@return integer
---@return integer
---@return number
---@return number
---@return number
function Engine.UI.AtlasGlyph:Deconstruct() end

---@param other Engine.UI.AtlasGlyph
---@return boolean
function Engine.UI.AtlasGlyph:Equals(other) end

---@class Engine.UI.BaseEventData
---@field EventSystem Engine.UI.EventSystem
---@field SelectedObject Engine.SceneObject
---@field Used boolean
---@overload fun(eventSystem: Engine.UI.EventSystem): Engine.UI.BaseEventData
Engine.UI.BaseEventData = {}

function Engine.UI.BaseEventData:Reset() end

function Engine.UI.BaseEventData:Use() end

---@class Engine.UI.Button : Engine.UI.Selectable
---@field OnClick Engine.UI.UIEvent
---@overload fun(): Engine.UI.Button
Engine.UI.Button = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Button:OnPointerClick(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.Button:OnSubmit(eventData) end

---@class Engine.UI.Canvas : Engine.UI.UIBehaviour
---@field EventCamera Engine.Camera
---@field IsRootCanvas boolean
---@field PixelRect Engine.Rect
---@field PlaneDistance number
---@field ReferencePixelsPerUnit number
---@field RenderMode Engine.UI.RenderMode
---@field RootCanvas Engine.UI.Canvas
---@field ScaleFactor number
---@field SortingOrder integer
---@field UIRect Engine.UI.UIRect
---@field WorldCamera Engine.Camera
---@overload fun(): Engine.UI.Canvas
Engine.UI.Canvas = {}

---@class Engine.UI.CanvasScaler : Engine.UI.UIBehaviour
---@field MatchMode Engine.UI.CanvasScaler.ScreenMatchMode
---@field MatchWidthOrHeight number
---@field ReferencePixelsPerUnit number
---@field ReferenceResolution Engine.Vector2
---@field ScaleFactor number
---@field UIScaleMode Engine.UI.CanvasScaler.ScaleMode
---@overload fun(): Engine.UI.CanvasScaler
Engine.UI.CanvasScaler = {}

---@param screen Engine.Vector2
---@param reference Engine.Vector2
---@param mode Engine.UI.CanvasScaler.ScreenMatchMode
---@param match number
---@return number
function Engine.UI.CanvasScaler.ComputeScaleFactor(screen, reference, mode, match) end

---@enum Engine.UI.CanvasScaler.ScaleMode
Engine.UI.CanvasScaler.ScaleMode = {
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}

---@enum Engine.UI.CanvasScaler.ScreenMatchMode
Engine.UI.CanvasScaler.ScreenMatchMode = {
    MatchWidthOrHeight = 0,
    Expand = 1,
    Shrink = 2,
}

---@class Engine.UI.ColorBlock
---@field ColorMultiplier number
---@field Default Engine.UI.ColorBlock
---@field DisabledColor Engine.Color
---@field FadeDuration number
---@field HighlightedColor Engine.Color
---@field NormalColor Engine.Color
---@field PressedColor Engine.Color
---@field SelectedColor Engine.Color
---@overload fun(): Engine.UI.ColorBlock
Engine.UI.ColorBlock = {}

---@enum Engine.UI.ContentType
Engine.UI.ContentType = {
    Standard = 0,
    IntegerNumber = 1,
    DecimalNumber = 2,
    Alphanumeric = 3,
    Password = 4,
}

---@class Engine.UI.Dropdown : Engine.UI.Selectable
---@field CaptionText Engine.UI.Text
---@field IsExpanded boolean
---@field ItemHeight number
---@field ItemTextColor Engine.Color
---@field ListColor Engine.Color
---@field OnValueChanged any
---@field Options Engine.UI.OptionData[]
---@field Value integer
---@overload fun(): Engine.UI.Dropdown
Engine.UI.Dropdown = {}

---@param options Engine.UI.OptionData[]
---@overload fun(self: Engine.UI.Dropdown, options: string[])
function Engine.UI.Dropdown:AddOptions(options) end

---@param options string[]
---@param clearOld boolean
function Engine.UI.Dropdown:AddOptions4Lua(options, clearOld) end

function Engine.UI.Dropdown:ClearOptions() end

function Engine.UI.Dropdown:Hide() end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.Dropdown:OnCancel(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Dropdown:OnPointerClick(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.Dropdown:OnSubmit(eventData) end

function Engine.UI.Dropdown:RefreshShownValue() end

---@param value integer
function Engine.UI.Dropdown:SetValueWithoutNotify(value) end

function Engine.UI.Dropdown:Show() end

---@class Engine.UI.DropdownBlocker : Engine.UI.UIBehaviour
---@overload fun(): Engine.UI.DropdownBlocker
Engine.UI.DropdownBlocker = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.DropdownBlocker:OnPointerClick(eventData) end

---@class Engine.UI.DropdownItem : Engine.UI.Selectable
---@overload fun(): Engine.UI.DropdownItem
Engine.UI.DropdownItem = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.DropdownItem:OnPointerClick(eventData) end

---@class Engine.UI.EventSystem : Engine.UI.UIBehaviour
---@field AlreadySelecting boolean
---@field Current Engine.UI.EventSystem
---@field CurrentSelectedObject Engine.SceneObject
---@field PixelDragThreshold integer
---@overload fun(): Engine.UI.EventSystem
Engine.UI.EventSystem = {}

---@param hook fun(arg1: Engine.UI.PointerEventData, arg2: Engine.SceneObject)
function Engine.UI.EventSystem.AddPressHook(hook) end

---@param hook fun(arg1: Engine.UI.PointerEventData, arg2: Engine.SceneObject)
function Engine.UI.EventSystem.RemovePressHook(hook) end

---@param pointerId? integer
---@return boolean
function Engine.UI.EventSystem:IsPointerOverObject(pointerId) end

---@param eventData Engine.UI.PointerEventData
---@param results Engine.UI.RaycastResult[]
function Engine.UI.EventSystem:RaycastAll(eventData, results) end

---@param selected Engine.SceneObject
---@param eventData? Engine.UI.BaseEventData
function Engine.UI.EventSystem:SetSelectedObject(selected, eventData) end

---@class Engine.UI.EventTrigger : Engine.UI.UIBehaviour
---@field Triggers Engine.UI.EventTrigger.Entry[]
---@overload fun(): Engine.UI.EventTrigger
Engine.UI.EventTrigger = {}

---@param kind Engine.UI.EventTriggerType
---@param action fun(obj: Engine.UI.BaseEventData)
---@return any
function Engine.UI.EventTrigger:Add(kind, action) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnBeginDrag(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.EventTrigger:OnCancel(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.EventTrigger:OnDeselect(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnDrop(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnEndDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnInitializePotentialDrag(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.EventTrigger:OnMove(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnPointerClick(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnPointerDown(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnPointerEnter(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnPointerExit(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnPointerUp(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.EventTrigger:OnScroll(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.EventTrigger:OnSelect(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.EventTrigger:OnSubmit(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.EventTrigger:OnUpdateSelected(eventData) end

---@class Engine.UI.EventTrigger.Entry
---@field Callback any
---@field EventID Engine.UI.EventTriggerType
---@overload fun(): Engine.UI.EventTrigger.Entry
Engine.UI.EventTrigger.Entry = {}

---@enum Engine.UI.EventTriggerType
Engine.UI.EventTriggerType = {
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    Scroll = 7,
    UpdateSelected = 8,
    Select = 9,
    Deselect = 10,
    Move = 11,
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
    Submit = 15,
    Cancel = 16,
}

---@class Engine.UI.ExecuteEvents
---@field BeginDrag fun(arg1: Engine.UI.IBeginDragHandler, arg2: Engine.UI.BaseEventData)
---@field Cancel fun(arg1: Engine.UI.ICancelHandler, arg2: Engine.UI.BaseEventData)
---@field Deselect fun(arg1: Engine.UI.IDeselectHandler, arg2: Engine.UI.BaseEventData)
---@field Drag fun(arg1: Engine.UI.IDragHandler, arg2: Engine.UI.BaseEventData)
---@field Drop fun(arg1: Engine.UI.IDropHandler, arg2: Engine.UI.BaseEventData)
---@field EndDrag fun(arg1: Engine.UI.IEndDragHandler, arg2: Engine.UI.BaseEventData)
---@field InitializePotentialDrag fun(arg1: Engine.UI.IInitializePotentialDragHandler, arg2: Engine.UI.BaseEventData)
---@field Move fun(arg1: Engine.UI.IMoveHandler, arg2: Engine.UI.BaseEventData)
---@field PointerClick fun(arg1: Engine.UI.IPointerClickHandler, arg2: Engine.UI.BaseEventData)
---@field PointerDown fun(arg1: Engine.UI.IPointerDownHandler, arg2: Engine.UI.BaseEventData)
---@field PointerEnter fun(arg1: Engine.UI.IPointerEnterHandler, arg2: Engine.UI.BaseEventData)
---@field PointerExit fun(arg1: Engine.UI.IPointerExitHandler, arg2: Engine.UI.BaseEventData)
---@field PointerUp fun(arg1: Engine.UI.IPointerUpHandler, arg2: Engine.UI.BaseEventData)
---@field Scroll fun(arg1: Engine.UI.IScrollHandler, arg2: Engine.UI.BaseEventData)
---@field Select fun(arg1: Engine.UI.ISelectHandler, arg2: Engine.UI.BaseEventData)
---@field Submit fun(arg1: Engine.UI.ISubmitHandler, arg2: Engine.UI.BaseEventData)
---@field UpdateSelected fun(arg1: Engine.UI.IUpdateSelectedHandler, arg2: Engine.UI.BaseEventData)
Engine.UI.ExecuteEvents = {}

---@class Engine.UI.FallbackFontMetrics
---@field Ascender integer
---@field Descender integer
---@field Instance Engine.UI.FallbackFontMetrics
---@field LineGap integer
---@field UnitsPerEm integer
---@overload fun(): Engine.UI.FallbackFontMetrics
Engine.UI.FallbackFontMetrics = {}

---@param codepoint integer
---@return integer
function Engine.UI.FallbackFontMetrics:GetAdvance(codepoint) end

---@param left integer
---@param right integer
---@return integer
function Engine.UI.FallbackFontMetrics:GetKerning(left, right) end

---@param codepoint integer
---@return boolean
function Engine.UI.FallbackFontMetrics:HasGlyph(codepoint) end

---@class Engine.UI.Font
---@field FaceData string
---@field IsFallback boolean
---@field Metrics Engine.UI.IFontMetrics
---@field Name string
---@field SourcePath string
Engine.UI.Font = {}

---@param name string
---@param data string
---@param sourcePath? string
---@return Engine.UI.Font
function Engine.UI.Font.FromBytes(name, data, sourcePath) end

---@param path string
---@return Engine.UI.Font
function Engine.UI.Font.FromFile(path) end

---@class Engine.UI.FontAtlas
---@field Font Engine.UI.Font
---@field Generation integer
---@field GlyphCount integer
---@field PixelsPerEm integer
---@field Rasterizer Engine.UI.IGlyphRasterizer
---@field Texture Engine.Texture
Engine.UI.FontAtlas = {}

---@param font Engine.UI.Font
---@param pixelsPerEm integer
---@return Engine.UI.FontAtlas
function Engine.UI.FontAtlas.Get(font, pixelsPerEm) end

---@param codepoint integer
---@return Engine.UI.AtlasGlyph
function Engine.UI.FontAtlas:GetGlyph(codepoint) end

---@class Engine.UI.FontException
---@field FontName string
---@field Operation string
---@field Reason string
---@overload fun(operation: string, fontName: string, reason: string, inner?: any): Engine.UI.FontException
Engine.UI.FontException = {}

---@class Engine.UI.FontLibrary
---@field Default Engine.UI.Font
---@field DefaultFamily string
---@field DefaultFontFile string
---@field ShippedFontFile string
Engine.UI.FontLibrary = {}

---@param codepoint integer
---@return Engine.UI.Font
function Engine.UI.FontLibrary.FallbackFor(codepoint) end

---@param family string
---@return Engine.UI.Font
function Engine.UI.FontLibrary.GetFont(family) end

---@param path string
---@return Engine.UI.Font
function Engine.UI.FontLibrary.GetFontFile(path) end

---@param family string
---@return boolean
function Engine.UI.FontLibrary.IsInstalled(family) end

---@enum Engine.UI.FontStyle
Engine.UI.FontStyle = {
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

---@class Engine.UI.GlyphBitmap
---@field Alpha string
---@field BearingX number
---@field BearingY number
---@field Height integer
---@field PixelsPerEm number
---@field Width integer
---@overload fun(Width: integer, Height: integer, Alpha: string, BearingX: number, BearingY: number, PixelsPerEm: number): Engine.UI.GlyphBitmap
Engine.UI.GlyphBitmap = {}

---@return integer
---@return integer
---@return string
---@return number
---@return number
---@return number
function Engine.UI.GlyphBitmap:Deconstruct() end

---@param other Engine.UI.GlyphBitmap
---@return boolean
function Engine.UI.GlyphBitmap:Equals(other) end

---@class Engine.UI.GlyphQuad
---@field Codepoint integer
---@field Fallback Engine.UI.Font
---@field IsPlaceholder boolean
---@field Placeholder integer
---@field Size number
---@field Style Engine.UI.FontStyle
---@overload fun(): Engine.UI.GlyphQuad
---@overload fun(Codepoint: integer, Size: number, Style: Engine.UI.FontStyle, Fallback?: Engine.UI.Font): Engine.UI.GlyphQuad
Engine.UI.GlyphQuad = {}

---@return integer
---@return number
---@return Engine.UI.FontStyle
---@return Engine.UI.Font
function Engine.UI.GlyphQuad:Deconstruct() end

---@param other Engine.UI.GlyphQuad
---@return boolean
function Engine.UI.GlyphQuad:Equals(other) end

---@class Engine.UI.Graphic : Engine.UI.UIBehaviour
---@field Canvas Engine.UI.Canvas
---@field Color Engine.Color
---@field Depth integer
---@field MainTexture Engine.Texture
---@field Material Engine.Material
---@field Mesh Engine.UI.VertexHelper
---@field RaycastTarget boolean
---@field RebuildCount integer
---@field TintColor Engine.Color
---@field UIRect Engine.UI.UIRect
Engine.UI.Graphic = {}

---@param screenPoint Engine.Vector2
---@param eventCamera Engine.Camera
---@return boolean
function Engine.UI.Graphic:Raycast(screenPoint, eventCamera) end

function Engine.UI.Graphic:Rebuild() end

function Engine.UI.Graphic:SetAllDirty() end

function Engine.UI.Graphic:SetLayoutDirty() end

function Engine.UI.Graphic:SetMaterialDirty() end

function Engine.UI.Graphic:SetVerticesDirty() end

---@param endValue Engine.Color
---@param duration number
---@return any
function Engine.UI.Graphic:TweenColor(endValue, duration) end

---@param endAlpha number
---@param duration number
---@return any
function Engine.UI.Graphic:TweenFade(endAlpha, duration) end

---@class Engine.UI.GraphicRaycaster : Engine.UI.UIBehaviour
---@field Canvas Engine.UI.Canvas
---@field EventCamera Engine.Camera
---@field IgnoreReversedGraphics boolean
---@overload fun(): Engine.UI.GraphicRaycaster
Engine.UI.GraphicRaycaster = {}

---@param eventData Engine.UI.PointerEventData
---@param results Engine.UI.RaycastResult[]
function Engine.UI.GraphicRaycaster:Raycast(eventData, results) end

---@class Engine.UI.GridContext
---@field CellTemplate Engine.SceneObject
---@field Direction Engine.UI.ScrollDirection
---@field GetAxisPosition fun(arg: number): number
---@field GetCellSize fun(): number
---@field GetCenterShortRow fun(): boolean
---@field GetGroupCount fun(): integer
---@field GetItemCount fun(): integer
---@field GetStartAxisSpacing fun(): number
---@overload fun(): Engine.UI.GridContext
Engine.UI.GridContext = {}

---@enum Engine.UI.HorizontalWrapMode
Engine.UI.HorizontalWrapMode = {
    Wrap = 0,
    Overflow = 1,
}

---@class Engine.UI.IBeginDragHandler
Engine.UI.IBeginDragHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IBeginDragHandler:OnBeginDrag(eventData) end

---@class Engine.UI.ICancelHandler
Engine.UI.ICancelHandler = {}

---@param eventData Engine.UI.BaseEventData
function Engine.UI.ICancelHandler:OnCancel(eventData) end

---@class Engine.UI.IDeselectHandler
Engine.UI.IDeselectHandler = {}

---@param eventData Engine.UI.BaseEventData
function Engine.UI.IDeselectHandler:OnDeselect(eventData) end

---@class Engine.UI.IDragHandler
Engine.UI.IDragHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IDragHandler:OnDrag(eventData) end

---@class Engine.UI.IDropHandler
Engine.UI.IDropHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IDropHandler:OnDrop(eventData) end

---@class Engine.UI.IEndDragHandler
Engine.UI.IEndDragHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IEndDragHandler:OnEndDrag(eventData) end

---@class Engine.UI.IEventSystemHandler
Engine.UI.IEventSystemHandler = {}

---@class Engine.UI.IFontMetrics
---@field Ascender integer
---@field Descender integer
---@field LineGap integer
---@field UnitsPerEm integer
Engine.UI.IFontMetrics = {}

---@param codepoint integer
---@return integer
function Engine.UI.IFontMetrics:GetAdvance(codepoint) end

---@param left integer
---@param right integer
---@return integer
function Engine.UI.IFontMetrics:GetKerning(left, right) end

---@param codepoint integer
---@return boolean
function Engine.UI.IFontMetrics:HasGlyph(codepoint) end

---@class Engine.UI.IGlyphRasterizer
Engine.UI.IGlyphRasterizer = {}

---@param font Engine.UI.Font
---@param codepoint integer
---@param pixelsPerEm integer
---@return Engine.UI.GlyphBitmap
function Engine.UI.IGlyphRasterizer:Rasterize(font, codepoint, pixelsPerEm) end

---@class Engine.UI.IInitializePotentialDragHandler
Engine.UI.IInitializePotentialDragHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IInitializePotentialDragHandler:OnInitializePotentialDrag(eventData) end

---@class Engine.UI.IMeshModifier
Engine.UI.IMeshModifier = {}

---@param vertexHelper Engine.UI.VertexHelper
function Engine.UI.IMeshModifier:ModifyMesh(vertexHelper) end

---@class Engine.UI.IMoveHandler
Engine.UI.IMoveHandler = {}

---@param eventData Engine.UI.BaseEventData
function Engine.UI.IMoveHandler:OnMove(eventData) end

---@class Engine.UI.IPointerClickHandler
Engine.UI.IPointerClickHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IPointerClickHandler:OnPointerClick(eventData) end

---@class Engine.UI.IPointerDownHandler
Engine.UI.IPointerDownHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IPointerDownHandler:OnPointerDown(eventData) end

---@class Engine.UI.IPointerEnterHandler
Engine.UI.IPointerEnterHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IPointerEnterHandler:OnPointerEnter(eventData) end

---@class Engine.UI.IPointerExitHandler
Engine.UI.IPointerExitHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IPointerExitHandler:OnPointerExit(eventData) end

---@class Engine.UI.IPointerUpHandler
Engine.UI.IPointerUpHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IPointerUpHandler:OnPointerUp(eventData) end

---@class Engine.UI.IRaycastFilter
Engine.UI.IRaycastFilter = {}

---@param screenPoint Engine.Vector2
---@param eventCamera Engine.Camera
---@return boolean
function Engine.UI.IRaycastFilter:IsRaycastLocationValid(screenPoint, eventCamera) end

---@class Engine.UI.IRectChangeListener
Engine.UI.IRectChangeListener = {}

function Engine.UI.IRectChangeListener:OnRectChanged() end

---@class Engine.UI.IScrollHandler
Engine.UI.IScrollHandler = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.IScrollHandler:OnScroll(eventData) end

---@class Engine.UI.ISelectHandler
Engine.UI.ISelectHandler = {}

---@param eventData Engine.UI.BaseEventData
function Engine.UI.ISelectHandler:OnSelect(eventData) end

---@class Engine.UI.ISubmitHandler
Engine.UI.ISubmitHandler = {}

---@param eventData Engine.UI.BaseEventData
function Engine.UI.ISubmitHandler:OnSubmit(eventData) end

---@class Engine.UI.IUpdateSelectedHandler
Engine.UI.IUpdateSelectedHandler = {}

---@param eventData Engine.UI.BaseEventData
function Engine.UI.IUpdateSelectedHandler:OnUpdateSelected(eventData) end

---@class Engine.UI.Image : Engine.UI.MaskableGraphic
---@field FillCenter boolean
---@field HasBorder boolean
---@field MainTexture Engine.Texture
---@field PixelsPerUnit number
---@field PreserveAspect boolean
---@field Sprite Engine.Sprite
---@field Type Engine.UI.ImageType
---@overload fun(): Engine.UI.Image
Engine.UI.Image = {}

---@param r integer
---@param g integer
---@param b integer
---@param a integer
function Engine.UI.Image:SetColorInt(r, g, b, a) end

function Engine.UI.Image:SetNativeSize() end

---@enum Engine.UI.ImageType
Engine.UI.ImageType = {
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
    Filled = 3,
}

---@enum Engine.UI.InputButton
Engine.UI.InputButton = {
    Left = 0,
    Right = 1,
    Middle = 2,
}

---@class Engine.UI.InputField : Engine.UI.Selectable
---@field CaretBlinkRate number
---@field CaretColor Engine.Color
---@field CaretPosition integer
---@field CaretWidth number
---@field CharacterLimit integer
---@field ContentType Engine.UI.ContentType
---@field IsFocused boolean
---@field LineType Engine.UI.LineType
---@field OnEndEdit any
---@field OnValueChanged any
---@field Placeholder Engine.UI.Graphic
---@field ReadOnly boolean
---@field Text string
---@field TextComponent Engine.UI.Text
---@overload fun(): Engine.UI.InputField
Engine.UI.InputField = {}

function Engine.UI.InputField:ActivateInputField() end

function Engine.UI.InputField:DeactivateInputField() end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.InputField:OnDeselect(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.InputField:OnPointerClick(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.InputField:OnPointerDown(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.InputField:OnSelect(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.InputField:OnUpdateSelected(eventData) end

---@class Engine.UI.InputFieldCaret : Engine.UI.MaskableGraphic
---@overload fun(): Engine.UI.InputFieldCaret
Engine.UI.InputFieldCaret = {}

---@class Engine.UI.LineFeedFixed : Engine.Behaviour
---@field charset string[]
---@field enter string
---@field enterStr string
---@field space string
---@field textComponent Engine.UI.Text
---@overload fun(): Engine.UI.LineFeedFixed
Engine.UI.LineFeedFixed = {}

---@param text string
---@param lines Engine.UI.UILineInfo[]
---@return integer
function Engine.UI.LineFeedFixed.FindBreak(text, lines) end

---@param vertexHelper Engine.UI.VertexHelper
function Engine.UI.LineFeedFixed:ModifyMesh(vertexHelper) end

---@enum Engine.UI.LineType
Engine.UI.LineType = {
    SingleLine = 0,
    MultiLineSubmit = 1,
    MultiLineNewline = 2,
}

---@class Engine.UI.LoopScrollList : Engine.UI.ScrollRect
---@field Direction Engine.UI.ScrollDirection
---@field ItemTypeEnd integer
---@field ItemTypeStart integer
---@field ScrollbarHandle Engine.UI.UIRect
---@field Spacing number
---@field Threshold number
---@field TotalCount integer
Engine.UI.LoopScrollList = {}

function Engine.UI.LoopScrollList:ClearCells() end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.LoopScrollList:OnBeginDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.LoopScrollList:OnDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.LoopScrollList:OnScroll(eventData) end

---@param startItem? integer
function Engine.UI.LoopScrollList:RefillCells(startItem) end

function Engine.UI.LoopScrollList:RefreshCells() end

---@param index integer
---@param speed number
function Engine.UI.LoopScrollList:ScrollToCell(index, speed) end

---@class Engine.UI.MaskableGraphic : Engine.UI.Graphic
---@field Maskable boolean
Engine.UI.MaskableGraphic = {}

---@enum Engine.UI.MovementType
Engine.UI.MovementType = {
    Unrestricted = 0,
    Elastic = 1,
    Clamped = 2,
}

---@class Engine.UI.OptionData
---@field Image Engine.Sprite
---@field Text string
---@overload fun(): Engine.UI.OptionData
---@overload fun(text: string): Engine.UI.OptionData
Engine.UI.OptionData = {}

---@class Engine.UI.OutlineGlyphRasterizer
---@overload fun(): Engine.UI.OutlineGlyphRasterizer
Engine.UI.OutlineGlyphRasterizer = {}

function Engine.UI.OutlineGlyphRasterizer.Install() end

---@param pixelsPerEm integer
---@return integer
function Engine.UI.OutlineGlyphRasterizer.MaxSide(pixelsPerEm) end

---@param font Engine.UI.Font
---@param codepoint integer
---@param pixelsPerEm integer
---@return Engine.UI.GlyphBitmap
function Engine.UI.OutlineGlyphRasterizer:Rasterize(font, codepoint, pixelsPerEm) end

---@class Engine.UI.PointerEventData : Engine.UI.BaseEventData
---@field Button Engine.UI.InputButton
---@field ClickCount integer
---@field ClickTime number
---@field Delta Engine.Vector2
---@field Dragging boolean
---@field EligibleForClick boolean
---@field EnterEventCamera Engine.Camera
---@field Hovered Engine.SceneObject[]
---@field IsPointerMoving boolean
---@field IsScrolling boolean
---@field LastPress Engine.SceneObject
---@field PointerClick Engine.SceneObject
---@field PointerCurrentRaycast Engine.UI.RaycastResult
---@field PointerDrag Engine.SceneObject
---@field PointerEnter Engine.SceneObject
---@field PointerId integer
---@field PointerPress Engine.SceneObject
---@field PointerPressRaycast Engine.UI.RaycastResult
---@field Position Engine.Vector2
---@field PressEventCamera Engine.Camera
---@field PressPosition Engine.Vector2
---@field RawPointerPress Engine.SceneObject
---@field ScrollDelta Engine.Vector2
---@field UseDragThreshold boolean
---@overload fun(eventSystem: Engine.UI.EventSystem): Engine.UI.PointerEventData
Engine.UI.PointerEventData = {}

---@class Engine.UI.RaycastResult
---@field CanvasOrder integer
---@field Depth integer
---@field Distance number
---@field IsValid boolean
---@field Module Engine.UI.GraphicRaycaster
---@field SceneObject Engine.SceneObject
---@field ScreenPosition Engine.Vector2
---@field SortingOrder integer
---@field WorldPosition Engine.Vector3
---@overload fun(): Engine.UI.RaycastResult
Engine.UI.RaycastResult = {}

---@class Engine.UI.RectMask : Engine.UI.UIBehaviour
---@field UIRect Engine.UI.UIRect
---@overload fun(): Engine.UI.RectMask
Engine.UI.RectMask = {}

---@param screenPoint Engine.Vector2
---@param eventCamera Engine.Camera
---@return boolean
function Engine.UI.RectMask:IsRaycastLocationValid(screenPoint, eventCamera) end

---@param camera Engine.Camera
---@return Engine.Rect
function Engine.UI.RectMask:ScreenRect(camera) end

---@enum Engine.UI.RenderMode
Engine.UI.RenderMode = {
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

---@enum Engine.UI.ScrollDirection
Engine.UI.ScrollDirection = {
    Vertical = 0,
    Horizontal = 1,
}

---@class Engine.UI.ScrollRect : Engine.UI.UIBehaviour
---@field Content Engine.UI.UIRect
---@field DecelerationRate number
---@field Elasticity number
---@field Horizontal boolean
---@field HorizontalNormalizedPosition number
---@field Inertia boolean
---@field IsDragging boolean
---@field MovementType Engine.UI.MovementType
---@field NormalizedPosition Engine.Vector2
---@field OnValueChanged any
---@field ScrollSensitivity number
---@field Velocity Engine.Vector2
---@field Vertical boolean
---@field VerticalNormalizedPosition number
---@field Viewport Engine.UI.UIRect
---@overload fun(): Engine.UI.ScrollRect
Engine.UI.ScrollRect = {}

---@param eventData Engine.UI.PointerEventData
function Engine.UI.ScrollRect:OnBeginDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.ScrollRect:OnDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.ScrollRect:OnEndDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.ScrollRect:OnInitializePotentialDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.ScrollRect:OnScroll(eventData) end

function Engine.UI.ScrollRect:StopMovement() end

---@class Engine.UI.Scroller : Engine.UI.UIBehaviour
---@field DecelerationRate number
---@field Direction Engine.UI.ScrollDirection
---@field Draggable boolean
---@field Elasticity number
---@field Inertia boolean
---@field IsAutoScrolling boolean
---@field IsDragging boolean
---@field MaxPosition number
---@field MovementType Engine.UI.MovementType
---@field OnSelectionChanged any
---@field OnValueChanged any
---@field Position number
---@field ScrollSensitivity number
---@field Snap boolean
---@field SnapDuration number
---@field SnapEase Engine.Tweening.Ease
---@field SnapVelocityThreshold number
---@field TotalCount integer
---@field UnitLength number
---@field Velocity number
---@field Viewport Engine.UI.UIRect
---@field ViewportLength number
---@field ViewportSize Engine.Vector2
---@overload fun(): Engine.UI.Scroller
Engine.UI.Scroller = {}

---@param position number
function Engine.UI.Scroller:JumpTo(position) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Scroller:OnBeginDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Scroller:OnDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Scroller:OnEndDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Scroller:OnInitializePotentialDrag(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Scroller:OnScroll(eventData) end

---@param position number
---@param duration number
---@param ease? Engine.Tweening.Ease
---@param onComplete? fun()
function Engine.UI.Scroller:ScrollTo(position, duration, ease, onComplete) end

function Engine.UI.Scroller:StopMovement() end

---@class Engine.UI.Selectable : Engine.UI.UIBehaviour
---@field Colors Engine.UI.ColorBlock
---@field CurrentSelectionState Engine.UI.SelectionState
---@field Interactable boolean
---@field OnPressChanged any
---@field TargetGraphic Engine.UI.Graphic
---@field Transition Engine.UI.Transition
---@overload fun(): Engine.UI.Selectable
Engine.UI.Selectable = {}

---@return boolean
function Engine.UI.Selectable:IsInteractable() end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.Selectable:OnDeselect(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Selectable:OnPointerDown(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Selectable:OnPointerEnter(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Selectable:OnPointerExit(eventData) end

---@param eventData Engine.UI.PointerEventData
function Engine.UI.Selectable:OnPointerUp(eventData) end

---@param eventData Engine.UI.BaseEventData
function Engine.UI.Selectable:OnSelect(eventData) end

function Engine.UI.Selectable:Select() end

---@enum Engine.UI.SelectionState
Engine.UI.SelectionState = {
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

---@class Engine.UI.Text : Engine.UI.MaskableGraphic
---@field Alignment Engine.UI.TextAnchor
---@field CachedTextGenerator Engine.UI.TextGenerator
---@field CachedTextGeneratorForLayout Engine.UI.TextGenerator
---@field DisableInitialSymbol boolean
---@field Font Engine.UI.Font
---@field FontName string
---@field FontSize integer
---@field FontStyle Engine.UI.FontStyle
---@field GlobalFont Engine.UI.Font
---@field HorizontalOverflow Engine.UI.HorizontalWrapMode
---@field LangId2String fun(arg: integer): string
---@field LineSpacing number
---@field PreferredHeight number
---@field PreferredWidth number
---@field SupportRichText boolean
---@field Value string
---@field VerticalOverflow Engine.UI.VerticalWrapMode
---@field capitalize boolean
---@field langId integer
---@overload fun(): Engine.UI.Text
Engine.UI.Text = {}

---@return Engine.UI.TextGenerationSettings
function Engine.UI.Text:GenerationSettings() end

function Engine.UI.Text:MultiLangRefresh() end

---@param r integer
---@param g integer
---@param b integer
---@param a integer
function Engine.UI.Text:SetColorInt(r, g, b, a) end

---@param txt string
function Engine.UI.Text:SetLangIdText(txt) end

---@param str string
function Engine.UI.Text:SetText(str) end

---@enum Engine.UI.TextAnchor
Engine.UI.TextAnchor = {
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

---@class Engine.UI.TextGenerationSettings
---@field Alignment Engine.UI.TextAnchor
---@field Color Engine.Color
---@field Font Engine.UI.Font
---@field FontSize number
---@field FontStyle Engine.UI.FontStyle
---@field GenerationExtents Engine.Vector2
---@field HorizontalOverflow Engine.UI.HorizontalWrapMode
---@field LineSpacing number
---@field Pivot Engine.Vector2
---@field RichText boolean
---@field VerticalOverflow Engine.UI.VerticalWrapMode
---@overload fun(): Engine.UI.TextGenerationSettings
Engine.UI.TextGenerationSettings = {}

---@class Engine.UI.TextGenerator
---@field CharacterCount integer
---@field CharacterCountVisible integer
---@field Characters Engine.UI.UICharInfo[]
---@field Glyphs Engine.UI.GlyphQuad[]
---@field LineCount integer
---@field Lines Engine.UI.UILineInfo[]
---@field RectExtents Engine.Rect
---@field VertexCount integer
---@field Verts Engine.UI.UIVertex[]
---@overload fun(): Engine.UI.TextGenerator
Engine.UI.TextGenerator = {}

---@param cp integer
---@return boolean
function Engine.UI.TextGenerator.IsCjk(cp) end

---@param text string
---@param settings Engine.UI.TextGenerationSettings
---@return number
---@return Engine.UI.TextGenerationSettings
function Engine.UI.TextGenerator:GetPreferredHeight(text, settings) end

---@param text string
---@param settings Engine.UI.TextGenerationSettings
---@return number
---@return Engine.UI.TextGenerationSettings
function Engine.UI.TextGenerator:GetPreferredWidth(text, settings) end

---@param text string
---@param settings Engine.UI.TextGenerationSettings
---@return Engine.UI.TextGenerationSettings
function Engine.UI.TextGenerator:Populate(text, settings) end

---@enum Engine.UI.Transition
Engine.UI.Transition = {
    None = 0,
    ColorTint = 1,
}

---@class Engine.UI.TrueTypeFont
---@field Ascender integer
---@field Descender integer
---@field GlyphCount integer
---@field HasOutlines boolean
---@field LineGap integer
---@field Name string
---@field UnitsPerEm integer
Engine.UI.TrueTypeFont = {}

---@param data string
---@param name? string
---@return string
function Engine.UI.TrueTypeFont.ExtractFirstFace(data, name) end

---@param data string
---@param name? string
---@return Engine.UI.TrueTypeFont
function Engine.UI.TrueTypeFont.Parse(data, name) end

---@param codepoint integer
---@return integer
function Engine.UI.TrueTypeFont:GetAdvance(codepoint) end

---@param left integer
---@param right integer
---@return integer
function Engine.UI.TrueTypeFont:GetKerning(left, right) end

---@param codepoint integer
---@return integer
function Engine.UI.TrueTypeFont:GlyphIndex(codepoint) end

---@param codepoint integer
---@return boolean
function Engine.UI.TrueTypeFont:HasGlyph(codepoint) end

---@class Engine.UI.UIBehaviour : Engine.Behaviour
Engine.UI.UIBehaviour = {}

---@class Engine.UI.UICharInfo
---@field CharWidth number
---@field CursorPos Engine.Vector2
---@field Line integer
---@overload fun(): Engine.UI.UICharInfo
---@overload fun(CursorPos: Engine.Vector2, CharWidth: number, Line: integer): Engine.UI.UICharInfo
Engine.UI.UICharInfo = {}

---@return Engine.Vector2
---@return number
---@return integer
function Engine.UI.UICharInfo:Deconstruct() end

---@param other Engine.UI.UICharInfo
---@return boolean
function Engine.UI.UICharInfo:Equals(other) end

---@class Engine.UI.UIEvent
---@field ListenerCount integer
---@overload fun(): Engine.UI.UIEvent
Engine.UI.UIEvent = {}

---@param listener fun()
function Engine.UI.UIEvent:AddListener(listener) end

function Engine.UI.UIEvent:Invoke() end

function Engine.UI.UIEvent:RemoveAllListeners() end

---@param listener fun()
function Engine.UI.UIEvent:RemoveListener(listener) end

---@class Engine.UI.UIGeometry
Engine.UI.UIGeometry = {}

---@param a Engine.UI.UIRect
---@param b Engine.UI.UIRect
---@return boolean
function Engine.UI.UIGeometry.Overlaps(a, b) end

---@param rect Engine.UI.UIRect
---@param screenPoint Engine.Vector2
---@param camera Engine.Camera
---@return boolean
---@return Engine.Vector2
function Engine.UI.UIGeometry.ScreenPointToLocalPoint(rect, screenPoint, camera) end

---@param rect Engine.UI.UIRect
---@param screenPoint Engine.Vector2
---@param camera Engine.Camera
---@return boolean
---@return Engine.Vector3
function Engine.UI.UIGeometry.ScreenPointToWorldPoint(rect, screenPoint, camera) end

---@param camera Engine.Camera
---@param world Engine.Vector3
---@return Engine.Vector2
function Engine.UI.UIGeometry.WorldToScreenPoint(camera, world) end

---@class Engine.UI.UIInputModule : Engine.UI.UIBehaviour
---@field ScrollUnitsPerNotch number
---@overload fun(): Engine.UI.UIInputModule
Engine.UI.UIInputModule = {}

---@param pointerId integer
---@return Engine.UI.PointerEventData
function Engine.UI.UIInputModule:GetPointerData(pointerId) end

---@param pointerId integer
---@return boolean
function Engine.UI.UIInputModule:IsPointerOverObject(pointerId) end

function Engine.UI.UIInputModule:Process() end

---@class Engine.UI.UILineInfo
---@field Height number
---@field StartCharIdx integer
---@field TopY number
---@overload fun(): Engine.UI.UILineInfo
---@overload fun(StartCharIdx: integer, Height: number, TopY: number): Engine.UI.UILineInfo
Engine.UI.UILineInfo = {}

---@return integer
---@return number
---@return number
function Engine.UI.UILineInfo:Deconstruct() end

---@param other Engine.UI.UILineInfo
---@return boolean
function Engine.UI.UILineInfo:Equals(other) end

---@class Engine.UI.UIRect : Engine.Transform
---@field AnchorMax Engine.Vector2
---@field AnchorMin Engine.Vector2
---@field AnchoredPosition Engine.Vector2
---@field AnchoredPosition3D Engine.Vector3
---@field OffsetMax Engine.Vector2
---@field OffsetMin Engine.Vector2
---@field Pivot Engine.Vector2
---@field Rect Engine.Rect
---@field SizeDelta Engine.Vector2
---@overload fun(): Engine.UI.UIRect
Engine.UI.UIRect = {}

---@param screenPoint Engine.Vector2
---@param camera Engine.Camera
---@return boolean
function Engine.UI.UIRect:ContainsScreenPoint(screenPoint, camera) end

---@return number
function Engine.UI.UIRect:GetHeight() end

---@param corners Engine.Vector3[]
function Engine.UI.UIRect:GetLocalCorners(corners) end

---@return number
function Engine.UI.UIRect:GetWith() end

---@return Engine.Bounds
function Engine.UI.UIRect:GetWorldBounds() end

---@param corners Engine.Vector3[]
function Engine.UI.UIRect:GetWorldCorners(corners) end

---@param b Engine.UI.UIRect
---@return boolean
function Engine.UI.UIRect:Intersects(b) end

---@param uiCam Engine.Camera
---@param screenPt Engine.Vector2
---@return boolean
---@return Engine.Vector3
function Engine.UI.UIRect:ScreenPtIntersectWithBorder(uiCam, screenPt) end

---@param x number
---@param y number
function Engine.UI.UIRect:SetAnchoredPos(x, y) end

---@param x number
function Engine.UI.UIRect:SetAnchoredPosX(x) end

---@param y number
function Engine.UI.UIRect:SetAnchoredPosY(y) end

---@param h number
function Engine.UI.UIRect:SetHeight(h) end

---@param axis integer
---@param size number
function Engine.UI.UIRect:SetSizeWithCurrentAnchors(axis, size) end

---@param w number
function Engine.UI.UIRect:SetWidth(w) end

---@param w number
---@param h number
function Engine.UI.UIRect:SetWidthAndHeight(w, h) end

---@param endValue Engine.Vector2
---@param duration number
---@return any
function Engine.UI.UIRect:TweenAnchorPos(endValue, duration) end

---@class Engine.UI.UIRectMath
Engine.UI.UIRectMath = {}

---@param parentRect Engine.Rect
---@param anchorMin Engine.Vector2
---@param anchorMax Engine.Vector2
---@param pivot Engine.Vector2
---@param localPosition Engine.Vector2
---@return Engine.Vector2
function Engine.UI.UIRectMath.AnchoredPosition(parentRect, anchorMin, anchorMax, pivot, localPosition) end

---@param offsetMin Engine.Vector2
---@param offsetMax Engine.Vector2
---@param pivot Engine.Vector2
---@return any
function Engine.UI.UIRectMath.FromOffsets(offsetMin, offsetMax, pivot) end

---@param parentRect Engine.Rect
---@param anchorMin Engine.Vector2
---@param anchorMax Engine.Vector2
---@param pivot Engine.Vector2
---@param anchoredPosition Engine.Vector2
---@return Engine.Vector2
function Engine.UI.UIRectMath.LocalPosition(parentRect, anchorMin, anchorMax, pivot, anchoredPosition) end

---@param size Engine.Vector2
---@param pivot Engine.Vector2
---@return Engine.Rect
function Engine.UI.UIRectMath.LocalRect(size, pivot) end

---@param anchoredPosition Engine.Vector2
---@param sizeDelta Engine.Vector2
---@param pivot Engine.Vector2
---@return Engine.Vector2
function Engine.UI.UIRectMath.OffsetMax(anchoredPosition, sizeDelta, pivot) end

---@param anchoredPosition Engine.Vector2
---@param sizeDelta Engine.Vector2
---@param pivot Engine.Vector2
---@return Engine.Vector2
function Engine.UI.UIRectMath.OffsetMin(anchoredPosition, sizeDelta, pivot) end

---@param parentSize Engine.Vector2
---@param anchorMin Engine.Vector2
---@param anchorMax Engine.Vector2
---@param sizeDelta Engine.Vector2
---@return Engine.Vector2
function Engine.UI.UIRectMath.Size(parentSize, anchorMin, anchorMax, sizeDelta) end

---@class Engine.UI.UISystem
---@field Canvases Engine.UI.Canvas[]
---@field Current Engine.UI.UISystem
---@field Engine Engine.GameEngine
---@field EventSystem Engine.UI.EventSystem
---@field LastRebuildCount integer
---@field RootCanvases Engine.UI.Canvas[]
Engine.UI.UISystem = {}

---@param engine Engine.GameEngine
---@return Engine.UI.UISystem
function Engine.UI.UISystem.Of(engine) end

---@param hook fun(arg1: Engine.UI.PointerEventData, arg2: Engine.SceneObject)
function Engine.UI.UISystem:AddPressHook(hook) end

---@param canvas Engine.UI.Canvas
---@return Engine.UI.Graphic[]
function Engine.UI.UISystem:GraphicsOf(canvas) end

function Engine.UI.UISystem:Rebuild() end

---@param hook fun(arg1: Engine.UI.PointerEventData, arg2: Engine.SceneObject)
function Engine.UI.UISystem:RemovePressHook(hook) end

---@class Engine.UI.UIVertex
---@field Color Engine.Color32
---@field Position Engine.Vector3
---@field Uv0 Engine.Vector2
---@overload fun(): Engine.UI.UIVertex
---@overload fun(position: Engine.Vector3, color: Engine.Color32, uv0: Engine.Vector2): Engine.UI.UIVertex
Engine.UI.UIVertex = {}

---@class Engine.UI.VertexHelper
---@field CurrentIndexCount integer
---@field CurrentVertCount integer
---@overload fun(): Engine.UI.VertexHelper
Engine.UI.VertexHelper = {}

---@param a integer
---@param b integer
---@param c integer
function Engine.UI.VertexHelper:AddTriangle(a, b, c) end

---@param quad any
function Engine.UI.VertexHelper:AddUIVertexQuad(quad) end

---@param quads any
function Engine.UI.VertexHelper:AddUIVertexQuads(quads) end

---@param vertices Engine.UI.UIVertex[]
function Engine.UI.VertexHelper:AddUIVertexTriangleStream(vertices) end

---@param vertex Engine.UI.UIVertex
---@overload fun(self: Engine.UI.VertexHelper, position: Engine.Vector3, color: Engine.Color32, uv0: Engine.Vector2)
function Engine.UI.VertexHelper:AddVert(vertex) end

function Engine.UI.VertexHelper:Clear() end

---@param stream Engine.UI.UIVertex[]
function Engine.UI.VertexHelper:GetUIVertexStream(stream) end

---@param index integer
---@return Engine.UI.UIVertex
function Engine.UI.VertexHelper:GetVertex(index) end

---@param vertex Engine.UI.UIVertex
---@param index integer
---@return Engine.UI.UIVertex
function Engine.UI.VertexHelper:PopulateUIVertex(vertex, index) end

---@param vertex Engine.UI.UIVertex
---@param index integer
function Engine.UI.VertexHelper:SetUIVertex(vertex, index) end

---@enum Engine.UI.VerticalWrapMode
Engine.UI.VerticalWrapMode = {
    Truncate = 0,
    Overflow = 1,
}

---@class Engine.Vector2
---@field AllBitsSet Engine.Vector2
---@field E Engine.Vector2
---@field Epsilon Engine.Vector2
---@field NaN Engine.Vector2
---@field NegativeInfinity Engine.Vector2
---@field NegativeZero Engine.Vector2
---@field One Engine.Vector2
---@field Pi Engine.Vector2
---@field PositiveInfinity Engine.Vector2
---@field Tau Engine.Vector2
---@field UnitX Engine.Vector2
---@field UnitY Engine.Vector2
---@field X number
---@field Y number
---@field Zero Engine.Vector2
---@overload fun(): Engine.Vector2
---@overload fun(values: any): Engine.Vector2
---@overload fun(value: number): Engine.Vector2
---@overload fun(x: number, y: number): Engine.Vector2
Engine.Vector2 = {}

---@param value Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Abs(value) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Add(left, right) end

---@param vector Engine.Vector2
---@param value number
---@return boolean
function Engine.Vector2.All(vector, value) end

---@param vector Engine.Vector2
---@return boolean
function Engine.Vector2.AllWhereAllBitsSet(vector) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.AndNot(left, right) end

---@param vector Engine.Vector2
---@param value number
---@return boolean
function Engine.Vector2.Any(vector, value) end

---@param vector Engine.Vector2
---@return boolean
function Engine.Vector2.AnyWhereAllBitsSet(vector) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.BitwiseAnd(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.BitwiseOr(left, right) end

---@param value1 Engine.Vector2
---@param min Engine.Vector2
---@param max Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Clamp(value1, min, max) end

---@param value1 Engine.Vector2
---@param min Engine.Vector2
---@param max Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.ClampNative(value1, min, max) end

---@param condition Engine.Vector2
---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.ConditionalSelect(condition, left, right) end

---@param value Engine.Vector2
---@param sign Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.CopySign(value, sign) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Cos(vector) end

---@param vector Engine.Vector2
---@param value number
---@return integer
function Engine.Vector2.Count(vector, value) end

---@param vector Engine.Vector2
---@return integer
function Engine.Vector2.CountWhereAllBitsSet(vector) end

---@param values any
---@return Engine.Vector2
---@overload fun(value: number): Engine.Vector2
---@overload fun(x: number, y: number): Engine.Vector2
function Engine.Vector2.Create(values) end

---@param x number
---@return Engine.Vector2
function Engine.Vector2.CreateScalar(x) end

---@param x number
---@return Engine.Vector2
function Engine.Vector2.CreateScalarUnsafe(x) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return number
function Engine.Vector2.Cross(value1, value2) end

---@param degrees Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.DegreesToRadians(degrees) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return number
function Engine.Vector2.Distance(value1, value2) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return number
function Engine.Vector2.DistanceSquared(value1, value2) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
---@overload fun(left: Engine.Vector2, divisor: number): Engine.Vector2
function Engine.Vector2.Divide(left, right) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return number
function Engine.Vector2.Dot(value1, value2) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Equals(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return boolean
function Engine.Vector2.EqualsAll(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return boolean
function Engine.Vector2.EqualsAny(left, right) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Exp(vector) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@param addend Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.FusedMultiplyAdd(left, right, addend) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.GreaterThan(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return boolean
function Engine.Vector2.GreaterThanAll(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return boolean
function Engine.Vector2.GreaterThanAny(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.GreaterThanOrEqual(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return boolean
function Engine.Vector2.GreaterThanOrEqualAll(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return boolean
function Engine.Vector2.GreaterThanOrEqualAny(left, right) end

---@param x Engine.Vector2
---@param y Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Hypot(x, y) end

---@param vector Engine.Vector2
---@param value number
---@return integer
function Engine.Vector2.IndexOf(vector, value) end

---@param vector Engine.Vector2
---@return integer
function Engine.Vector2.IndexOfWhereAllBitsSet(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsEvenInteger(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsFinite(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsInfinity(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsInteger(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsNaN(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsNegative(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsNegativeInfinity(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsNormal(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsOddInteger(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsPositive(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsPositiveInfinity(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsSubnormal(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.IsZero(vector) end

---@param vector Engine.Vector2
---@param value number
---@return integer
function Engine.Vector2.LastIndexOf(vector, value) end

---@param vector Engine.Vector2
---@return integer
function Engine.Vector2.LastIndexOfWhereAllBitsSet(vector) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@param amount Engine.Vector2
---@return Engine.Vector2
---@overload fun(value1: Engine.Vector2, value2: Engine.Vector2, amount: number): Engine.Vector2
function Engine.Vector2.Lerp(value1, value2, amount) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.LessThan(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return boolean
function Engine.Vector2.LessThanAll(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return boolean
function Engine.Vector2.LessThanAny(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.LessThanOrEqual(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return boolean
function Engine.Vector2.LessThanOrEqualAll(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return boolean
function Engine.Vector2.LessThanOrEqualAny(left, right) end

---@param source any
---@return Engine.Vector2
function Engine.Vector2.Load(source) end

---@param source any
---@return Engine.Vector2
function Engine.Vector2.LoadAligned(source) end

---@param source any
---@return Engine.Vector2
function Engine.Vector2.LoadAlignedNonTemporal(source) end

---@param source number
---@return Engine.Vector2
---@return number
---@overload fun(source: number, elementOffset: any): Engine.Vector2, number
function Engine.Vector2.LoadUnsafe(source) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Log(vector) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Log2(vector) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Max(value1, value2) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.MaxMagnitude(value1, value2) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.MaxMagnitudeNumber(value1, value2) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.MaxNative(value1, value2) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.MaxNumber(value1, value2) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Min(value1, value2) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.MinMagnitude(value1, value2) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.MinMagnitudeNumber(value1, value2) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.MinNative(value1, value2) end

---@param value1 Engine.Vector2
---@param value2 Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.MinNumber(value1, value2) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
---@overload fun(left: Engine.Vector2, right: number): Engine.Vector2
---@overload fun(left: number, right: Engine.Vector2): Engine.Vector2
function Engine.Vector2.Multiply(left, right) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@param addend Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.MultiplyAddEstimate(left, right, addend) end

---@param value Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Negate(value) end

---@param vector Engine.Vector2
---@param value number
---@return boolean
function Engine.Vector2.None(vector, value) end

---@param vector Engine.Vector2
---@return boolean
function Engine.Vector2.NoneWhereAllBitsSet(vector) end

---@param value Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Normalize(value) end

---@param value Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.OnesComplement(value) end

---@param radians Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.RadiansToDegrees(radians) end

---@param vector Engine.Vector2
---@param normal Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Reflect(vector, normal) end

---@param vector Engine.Vector2
---@return Engine.Vector2
---@overload fun(vector: Engine.Vector2, mode: any): Engine.Vector2
function Engine.Vector2.Round(vector) end

---@param vector Engine.Vector2
---@param xIndex integer
---@param yIndex integer
---@return Engine.Vector2
function Engine.Vector2.Shuffle(vector, xIndex, yIndex) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Sin(vector) end

---@param vector Engine.Vector2
---@return any
function Engine.Vector2.SinCos(vector) end

---@param value Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.SquareRoot(value) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Subtract(left, right) end

---@param value Engine.Vector2
---@return number
function Engine.Vector2.Sum(value) end

---@param position Engine.Vector2
---@param matrix any
---@return Engine.Vector2
---@overload fun(position: Engine.Vector2, matrix: Engine.Matrix4x4): Engine.Vector2
---@overload fun(value: Engine.Vector2, rotation: Engine.Quaternion): Engine.Vector2
function Engine.Vector2.Transform(position, matrix) end

---@param normal Engine.Vector2
---@param matrix any
---@return Engine.Vector2
---@overload fun(normal: Engine.Vector2, matrix: Engine.Matrix4x4): Engine.Vector2
function Engine.Vector2.TransformNormal(normal, matrix) end

---@param vector Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Truncate(vector) end

---@param left Engine.Vector2
---@param right Engine.Vector2
---@return Engine.Vector2
function Engine.Vector2.Xor(left, right) end

---@param array number[]
---@overload fun(self: Engine.Vector2, destination: any)
---@overload fun(self: Engine.Vector2, array: number[], index: integer)
function Engine.Vector2:CopyTo(array) end

---@param other Engine.Vector2
---@return boolean
function Engine.Vector2:Equals(other) end

---@return number
function Engine.Vector2:Length() end

---@return number
function Engine.Vector2:LengthSquared() end

---@param format string
---@return string
---@overload fun(self: Engine.Vector2, format: string, formatProvider: any): string
function Engine.Vector2:ToString(format) end

---@param destination any
---@return boolean
function Engine.Vector2:TryCopyTo(destination) end

---@class Engine.Vector3
---@field AllBitsSet Engine.Vector3
---@field E Engine.Vector3
---@field Epsilon Engine.Vector3
---@field NaN Engine.Vector3
---@field NegativeInfinity Engine.Vector3
---@field NegativeZero Engine.Vector3
---@field One Engine.Vector3
---@field Pi Engine.Vector3
---@field PositiveInfinity Engine.Vector3
---@field Tau Engine.Vector3
---@field UnitX Engine.Vector3
---@field UnitY Engine.Vector3
---@field UnitZ Engine.Vector3
---@field X number
---@field Y number
---@field Z number
---@field Zero Engine.Vector3
---@overload fun(): Engine.Vector3
---@overload fun(values: any): Engine.Vector3
---@overload fun(value: number): Engine.Vector3
---@overload fun(value: Engine.Vector2, z: number): Engine.Vector3
---@overload fun(x: number, y: number, z: number): Engine.Vector3
Engine.Vector3 = {}

---@param value Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Abs(value) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Add(left, right) end

---@param vector Engine.Vector3
---@param value number
---@return boolean
function Engine.Vector3.All(vector, value) end

---@param vector Engine.Vector3
---@return boolean
function Engine.Vector3.AllWhereAllBitsSet(vector) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.AndNot(left, right) end

---@param vector Engine.Vector3
---@param value number
---@return boolean
function Engine.Vector3.Any(vector, value) end

---@param vector Engine.Vector3
---@return boolean
function Engine.Vector3.AnyWhereAllBitsSet(vector) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.BitwiseAnd(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.BitwiseOr(left, right) end

---@param value1 Engine.Vector3
---@param min Engine.Vector3
---@param max Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Clamp(value1, min, max) end

---@param value1 Engine.Vector3
---@param min Engine.Vector3
---@param max Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.ClampNative(value1, min, max) end

---@param condition Engine.Vector3
---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.ConditionalSelect(condition, left, right) end

---@param value Engine.Vector3
---@param sign Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.CopySign(value, sign) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Cos(vector) end

---@param vector Engine.Vector3
---@param value number
---@return integer
function Engine.Vector3.Count(vector, value) end

---@param vector Engine.Vector3
---@return integer
function Engine.Vector3.CountWhereAllBitsSet(vector) end

---@param values any
---@return Engine.Vector3
---@overload fun(value: number): Engine.Vector3
---@overload fun(vector: Engine.Vector2, z: number): Engine.Vector3
---@overload fun(x: number, y: number, z: number): Engine.Vector3
function Engine.Vector3.Create(values) end

---@param x number
---@return Engine.Vector3
function Engine.Vector3.CreateScalar(x) end

---@param x number
---@return Engine.Vector3
function Engine.Vector3.CreateScalarUnsafe(x) end

---@param vector1 Engine.Vector3
---@param vector2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Cross(vector1, vector2) end

---@param degrees Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.DegreesToRadians(degrees) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return number
function Engine.Vector3.Distance(value1, value2) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return number
function Engine.Vector3.DistanceSquared(value1, value2) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
---@overload fun(left: Engine.Vector3, divisor: number): Engine.Vector3
function Engine.Vector3.Divide(left, right) end

---@param vector1 Engine.Vector3
---@param vector2 Engine.Vector3
---@return number
function Engine.Vector3.Dot(vector1, vector2) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Equals(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return boolean
function Engine.Vector3.EqualsAll(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return boolean
function Engine.Vector3.EqualsAny(left, right) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Exp(vector) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@param addend Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.FusedMultiplyAdd(left, right, addend) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.GreaterThan(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return boolean
function Engine.Vector3.GreaterThanAll(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return boolean
function Engine.Vector3.GreaterThanAny(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.GreaterThanOrEqual(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return boolean
function Engine.Vector3.GreaterThanOrEqualAll(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return boolean
function Engine.Vector3.GreaterThanOrEqualAny(left, right) end

---@param x Engine.Vector3
---@param y Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Hypot(x, y) end

---@param vector Engine.Vector3
---@param value number
---@return integer
function Engine.Vector3.IndexOf(vector, value) end

---@param vector Engine.Vector3
---@return integer
function Engine.Vector3.IndexOfWhereAllBitsSet(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsEvenInteger(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsFinite(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsInfinity(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsInteger(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsNaN(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsNegative(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsNegativeInfinity(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsNormal(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsOddInteger(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsPositive(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsPositiveInfinity(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsSubnormal(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.IsZero(vector) end

---@param vector Engine.Vector3
---@param value number
---@return integer
function Engine.Vector3.LastIndexOf(vector, value) end

---@param vector Engine.Vector3
---@return integer
function Engine.Vector3.LastIndexOfWhereAllBitsSet(vector) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@param amount Engine.Vector3
---@return Engine.Vector3
---@overload fun(value1: Engine.Vector3, value2: Engine.Vector3, amount: number): Engine.Vector3
function Engine.Vector3.Lerp(value1, value2, amount) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.LessThan(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return boolean
function Engine.Vector3.LessThanAll(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return boolean
function Engine.Vector3.LessThanAny(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.LessThanOrEqual(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return boolean
function Engine.Vector3.LessThanOrEqualAll(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return boolean
function Engine.Vector3.LessThanOrEqualAny(left, right) end

---@param source any
---@return Engine.Vector3
function Engine.Vector3.Load(source) end

---@param source any
---@return Engine.Vector3
function Engine.Vector3.LoadAligned(source) end

---@param source any
---@return Engine.Vector3
function Engine.Vector3.LoadAlignedNonTemporal(source) end

---@param source number
---@return Engine.Vector3
---@return number
---@overload fun(source: number, elementOffset: any): Engine.Vector3, number
function Engine.Vector3.LoadUnsafe(source) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Log(vector) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Log2(vector) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Max(value1, value2) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.MaxMagnitude(value1, value2) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.MaxMagnitudeNumber(value1, value2) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.MaxNative(value1, value2) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.MaxNumber(value1, value2) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Min(value1, value2) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.MinMagnitude(value1, value2) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.MinMagnitudeNumber(value1, value2) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.MinNative(value1, value2) end

---@param value1 Engine.Vector3
---@param value2 Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.MinNumber(value1, value2) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
---@overload fun(left: Engine.Vector3, right: number): Engine.Vector3
---@overload fun(left: number, right: Engine.Vector3): Engine.Vector3
function Engine.Vector3.Multiply(left, right) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@param addend Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.MultiplyAddEstimate(left, right, addend) end

---@param value Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Negate(value) end

---@param vector Engine.Vector3
---@param value number
---@return boolean
function Engine.Vector3.None(vector, value) end

---@param vector Engine.Vector3
---@return boolean
function Engine.Vector3.NoneWhereAllBitsSet(vector) end

---@param value Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Normalize(value) end

---@param value Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.OnesComplement(value) end

---@param radians Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.RadiansToDegrees(radians) end

---@param vector Engine.Vector3
---@param normal Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Reflect(vector, normal) end

---@param vector Engine.Vector3
---@return Engine.Vector3
---@overload fun(vector: Engine.Vector3, mode: any): Engine.Vector3
function Engine.Vector3.Round(vector) end

---@param vector Engine.Vector3
---@param xIndex integer
---@param yIndex integer
---@param zIndex integer
---@return Engine.Vector3
function Engine.Vector3.Shuffle(vector, xIndex, yIndex, zIndex) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Sin(vector) end

---@param vector Engine.Vector3
---@return any
function Engine.Vector3.SinCos(vector) end

---@param value Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.SquareRoot(value) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Subtract(left, right) end

---@param value Engine.Vector3
---@return number
function Engine.Vector3.Sum(value) end

---@param position Engine.Vector3
---@param matrix Engine.Matrix4x4
---@return Engine.Vector3
---@overload fun(value: Engine.Vector3, rotation: Engine.Quaternion): Engine.Vector3
function Engine.Vector3.Transform(position, matrix) end

---@param normal Engine.Vector3
---@param matrix Engine.Matrix4x4
---@return Engine.Vector3
function Engine.Vector3.TransformNormal(normal, matrix) end

---@param vector Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Truncate(vector) end

---@param left Engine.Vector3
---@param right Engine.Vector3
---@return Engine.Vector3
function Engine.Vector3.Xor(left, right) end

---@param array number[]
---@overload fun(self: Engine.Vector3, destination: any)
---@overload fun(self: Engine.Vector3, array: number[], index: integer)
function Engine.Vector3:CopyTo(array) end

---@param other Engine.Vector3
---@return boolean
function Engine.Vector3:Equals(other) end

---@return number
function Engine.Vector3:Length() end

---@return number
function Engine.Vector3:LengthSquared() end

---@param format string
---@return string
---@overload fun(self: Engine.Vector3, format: string, formatProvider: any): string
function Engine.Vector3:ToString(format) end

---@param destination any
---@return boolean
function Engine.Vector3:TryCopyTo(destination) end

---@class Engine.Vector3Int
---@field X integer
---@field Y integer
---@field Z integer
---@field Zero Engine.Vector3Int
---@overload fun(): Engine.Vector3Int
---@overload fun(x: integer, y: integer): Engine.Vector3Int
---@overload fun(X: integer, Y: integer, Z: integer): Engine.Vector3Int
Engine.Vector3Int = {}

---@return integer
---@return integer
---@return integer
function Engine.Vector3Int:Deconstruct() end

---@param other Engine.Vector3Int
---@return boolean
function Engine.Vector3Int:Equals(other) end

---@return Engine.Vector3
function Engine.Vector3Int:ToVector3() end

---@class Engine.Vector4
---@field AllBitsSet Engine.Vector4
---@field E Engine.Vector4
---@field Epsilon Engine.Vector4
---@field NaN Engine.Vector4
---@field NegativeInfinity Engine.Vector4
---@field NegativeZero Engine.Vector4
---@field One Engine.Vector4
---@field Pi Engine.Vector4
---@field PositiveInfinity Engine.Vector4
---@field Tau Engine.Vector4
---@field UnitW Engine.Vector4
---@field UnitX Engine.Vector4
---@field UnitY Engine.Vector4
---@field UnitZ Engine.Vector4
---@field W number
---@field X number
---@field Y number
---@field Z number
---@field Zero Engine.Vector4
---@overload fun(): Engine.Vector4
---@overload fun(values: any): Engine.Vector4
---@overload fun(value: number): Engine.Vector4
---@overload fun(value: Engine.Vector3, w: number): Engine.Vector4
---@overload fun(value: Engine.Vector2, z: number, w: number): Engine.Vector4
---@overload fun(x: number, y: number, z: number, w: number): Engine.Vector4
Engine.Vector4 = {}

---@param value Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Abs(value) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Add(left, right) end

---@param vector Engine.Vector4
---@param value number
---@return boolean
function Engine.Vector4.All(vector, value) end

---@param vector Engine.Vector4
---@return boolean
function Engine.Vector4.AllWhereAllBitsSet(vector) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.AndNot(left, right) end

---@param vector Engine.Vector4
---@param value number
---@return boolean
function Engine.Vector4.Any(vector, value) end

---@param vector Engine.Vector4
---@return boolean
function Engine.Vector4.AnyWhereAllBitsSet(vector) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.BitwiseAnd(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.BitwiseOr(left, right) end

---@param value1 Engine.Vector4
---@param min Engine.Vector4
---@param max Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Clamp(value1, min, max) end

---@param value1 Engine.Vector4
---@param min Engine.Vector4
---@param max Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.ClampNative(value1, min, max) end

---@param condition Engine.Vector4
---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.ConditionalSelect(condition, left, right) end

---@param value Engine.Vector4
---@param sign Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.CopySign(value, sign) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Cos(vector) end

---@param vector Engine.Vector4
---@param value number
---@return integer
function Engine.Vector4.Count(vector, value) end

---@param vector Engine.Vector4
---@return integer
function Engine.Vector4.CountWhereAllBitsSet(vector) end

---@param values any
---@return Engine.Vector4
---@overload fun(value: number): Engine.Vector4
---@overload fun(vector: Engine.Vector3, w: number): Engine.Vector4
---@overload fun(vector: Engine.Vector2, z: number, w: number): Engine.Vector4
---@overload fun(x: number, y: number, z: number, w: number): Engine.Vector4
function Engine.Vector4.Create(values) end

---@param x number
---@return Engine.Vector4
function Engine.Vector4.CreateScalar(x) end

---@param x number
---@return Engine.Vector4
function Engine.Vector4.CreateScalarUnsafe(x) end

---@param vector1 Engine.Vector4
---@param vector2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Cross(vector1, vector2) end

---@param degrees Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.DegreesToRadians(degrees) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return number
function Engine.Vector4.Distance(value1, value2) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return number
function Engine.Vector4.DistanceSquared(value1, value2) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
---@overload fun(left: Engine.Vector4, divisor: number): Engine.Vector4
function Engine.Vector4.Divide(left, right) end

---@param vector1 Engine.Vector4
---@param vector2 Engine.Vector4
---@return number
function Engine.Vector4.Dot(vector1, vector2) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Equals(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return boolean
function Engine.Vector4.EqualsAll(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return boolean
function Engine.Vector4.EqualsAny(left, right) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Exp(vector) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@param addend Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.FusedMultiplyAdd(left, right, addend) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.GreaterThan(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return boolean
function Engine.Vector4.GreaterThanAll(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return boolean
function Engine.Vector4.GreaterThanAny(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.GreaterThanOrEqual(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return boolean
function Engine.Vector4.GreaterThanOrEqualAll(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return boolean
function Engine.Vector4.GreaterThanOrEqualAny(left, right) end

---@param x Engine.Vector4
---@param y Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Hypot(x, y) end

---@param vector Engine.Vector4
---@param value number
---@return integer
function Engine.Vector4.IndexOf(vector, value) end

---@param vector Engine.Vector4
---@return integer
function Engine.Vector4.IndexOfWhereAllBitsSet(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsEvenInteger(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsFinite(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsInfinity(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsInteger(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsNaN(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsNegative(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsNegativeInfinity(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsNormal(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsOddInteger(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsPositive(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsPositiveInfinity(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsSubnormal(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.IsZero(vector) end

---@param vector Engine.Vector4
---@param value number
---@return integer
function Engine.Vector4.LastIndexOf(vector, value) end

---@param vector Engine.Vector4
---@return integer
function Engine.Vector4.LastIndexOfWhereAllBitsSet(vector) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@param amount Engine.Vector4
---@return Engine.Vector4
---@overload fun(value1: Engine.Vector4, value2: Engine.Vector4, amount: number): Engine.Vector4
function Engine.Vector4.Lerp(value1, value2, amount) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.LessThan(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return boolean
function Engine.Vector4.LessThanAll(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return boolean
function Engine.Vector4.LessThanAny(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.LessThanOrEqual(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return boolean
function Engine.Vector4.LessThanOrEqualAll(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return boolean
function Engine.Vector4.LessThanOrEqualAny(left, right) end

---@param source any
---@return Engine.Vector4
function Engine.Vector4.Load(source) end

---@param source any
---@return Engine.Vector4
function Engine.Vector4.LoadAligned(source) end

---@param source any
---@return Engine.Vector4
function Engine.Vector4.LoadAlignedNonTemporal(source) end

---@param source number
---@return Engine.Vector4
---@return number
---@overload fun(source: number, elementOffset: any): Engine.Vector4, number
function Engine.Vector4.LoadUnsafe(source) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Log(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Log2(vector) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Max(value1, value2) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.MaxMagnitude(value1, value2) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.MaxMagnitudeNumber(value1, value2) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.MaxNative(value1, value2) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.MaxNumber(value1, value2) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Min(value1, value2) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.MinMagnitude(value1, value2) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.MinMagnitudeNumber(value1, value2) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.MinNative(value1, value2) end

---@param value1 Engine.Vector4
---@param value2 Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.MinNumber(value1, value2) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
---@overload fun(left: Engine.Vector4, right: number): Engine.Vector4
---@overload fun(left: number, right: Engine.Vector4): Engine.Vector4
function Engine.Vector4.Multiply(left, right) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@param addend Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.MultiplyAddEstimate(left, right, addend) end

---@param value Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Negate(value) end

---@param vector Engine.Vector4
---@param value number
---@return boolean
function Engine.Vector4.None(vector, value) end

---@param vector Engine.Vector4
---@return boolean
function Engine.Vector4.NoneWhereAllBitsSet(vector) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Normalize(vector) end

---@param value Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.OnesComplement(value) end

---@param radians Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.RadiansToDegrees(radians) end

---@param vector Engine.Vector4
---@return Engine.Vector4
---@overload fun(vector: Engine.Vector4, mode: any): Engine.Vector4
function Engine.Vector4.Round(vector) end

---@param vector Engine.Vector4
---@param xIndex integer
---@param yIndex integer
---@param zIndex integer
---@param wIndex integer
---@return Engine.Vector4
function Engine.Vector4.Shuffle(vector, xIndex, yIndex, zIndex, wIndex) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Sin(vector) end

---@param vector Engine.Vector4
---@return any
function Engine.Vector4.SinCos(vector) end

---@param value Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.SquareRoot(value) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Subtract(left, right) end

---@param value Engine.Vector4
---@return number
function Engine.Vector4.Sum(value) end

---@param position Engine.Vector2
---@param matrix Engine.Matrix4x4
---@return Engine.Vector4
---@overload fun(value: Engine.Vector2, rotation: Engine.Quaternion): Engine.Vector4
---@overload fun(position: Engine.Vector3, matrix: Engine.Matrix4x4): Engine.Vector4
---@overload fun(value: Engine.Vector3, rotation: Engine.Quaternion): Engine.Vector4
---@overload fun(vector: Engine.Vector4, matrix: Engine.Matrix4x4): Engine.Vector4
---@overload fun(value: Engine.Vector4, rotation: Engine.Quaternion): Engine.Vector4
function Engine.Vector4.Transform(position, matrix) end

---@param vector Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Truncate(vector) end

---@param left Engine.Vector4
---@param right Engine.Vector4
---@return Engine.Vector4
function Engine.Vector4.Xor(left, right) end

---@param array number[]
---@overload fun(self: Engine.Vector4, destination: any)
---@overload fun(self: Engine.Vector4, array: number[], index: integer)
function Engine.Vector4:CopyTo(array) end

---@param other Engine.Vector4
---@return boolean
function Engine.Vector4:Equals(other) end

---@return number
function Engine.Vector4:Length() end

---@return number
function Engine.Vector4:LengthSquared() end

---@param format string
---@return string
---@overload fun(self: Engine.Vector4, format: string, formatProvider: any): string
function Engine.Vector4:ToString(format) end

---@param destination any
---@return boolean
function Engine.Vector4:TryCopyTo(destination) end

---@class Engine.VertexGradient
---@field BottomLeft Engine.Color
---@field BottomRight Engine.Color
---@field TopLeft Engine.Color
---@field TopRight Engine.Color
---@overload fun(): Engine.VertexGradient
---@overload fun(color: Engine.Color): Engine.VertexGradient
---@overload fun(topLeft: Engine.Color, topRight: Engine.Color, bottomLeft: Engine.Color, bottomRight: Engine.Color): Engine.VertexGradient
Engine.VertexGradient = {}

---@param fx number
---@param fy number
---@return Engine.Color
function Engine.VertexGradient:At(fx, fy) end

---@class Engine.WaitForEndOfFrame : Engine.FrameWait
---@overload fun(): Engine.WaitForEndOfFrame
Engine.WaitForEndOfFrame = {}

---@class Engine.WaitForSeconds : Engine.FrameWait
---@field Seconds number
---@overload fun(seconds: number): Engine.WaitForSeconds
Engine.WaitForSeconds = {}

---@class Engine.WaitForSecondsRealtime : Engine.FrameWait
---@field Seconds number
---@overload fun(seconds: number): Engine.WaitForSecondsRealtime
Engine.WaitForSecondsRealtime = {}

---@class Engine.WaitUntil : Engine.FrameWait
---@field KeepWaiting boolean
---@overload fun(condition: fun(): boolean): Engine.WaitUntil
Engine.WaitUntil = {}

---@class Engine.WaitWhile : Engine.FrameWait
---@field KeepWaiting boolean
---@overload fun(condition: fun(): boolean): Engine.WaitWhile
Engine.WaitWhile = {}

---@class Engine.Web.WebTransport
---@field Client any
---@field Handler any
---@field ServerCertificateValidator fun(arg1: any, arg2: any, arg3: any): boolean
Engine.Web.WebTransport = {}

---@return any
function Engine.Web.WebTransport.CreateClient() end

---@class Orvik.AddressableHelper
Orvik.AddressableHelper = {}

---@param autoReleaseHandle? boolean
---@return any
function Orvik.AddressableHelper.CheckForCatalogUpdates(autoReleaseHandle) end

---@param locations Orvik.Content.IResourceLocation[]
---@param autoReleaseHandle? boolean
---@return Orvik.Content.AsyncOperationHandle
---@overload fun(key: string, autoReleaseHandle?: boolean): Orvik.Content.AsyncOperationHandle
---@overload fun(keys: any[], mergeMode?: Orvik.Content.MergeMode, autoReleaseHandle?: boolean): Orvik.Content.AsyncOperationHandle
function Orvik.AddressableHelper.DownloadDependenciesAsync(locations, autoReleaseHandle) end

---@param address string
---@return string
function Orvik.AddressableHelper.GetAssetPathByAddress(address) end

---@param locations Orvik.Content.IResourceLocation[]
---@return integer
function Orvik.AddressableHelper.GetDownloadBytes(locations) end

---@return Orvik.Content.IResourceLocation[]
---@return integer
function Orvik.AddressableHelper.GetDownloadList() end

---@param keys any[]
---@return any
---@overload fun(key: string): any
function Orvik.AddressableHelper.GetDownloadSizeAsync(keys) end

---@param luaref Orvik.AssetReferenceLua
---@return string
function Orvik.AddressableHelper.GetLuaLocation(luaref) end

---@return Orvik.Content.IResourceLocation[]
function Orvik.AddressableHelper.GetScriptDownloadList() end

---@param key string
---@param parent? Engine.Transform
---@param instantiateInWorldSpace? boolean
---@param trackHandle? boolean
---@return any
---@overload fun(key: string, posx: number, posy: number, posz: number, rx?: number, ry?: number, rz?: number, parent?: Engine.Transform, trackHandle?: boolean): any
function Orvik.AddressableHelper.InstantiateAsync(key, parent, instantiateInWorldSpace, trackHandle) end

---@param guidA string
---@param guidB string
---@return boolean
function Orvik.AddressableHelper.IsADependOnB(guidA, guidB) end

---@return boolean
function Orvik.AddressableHelper.IsInBundleMode() end

---@param key string
---@return boolean
function Orvik.AddressableHelper.KeyExsit(key) end

---@param key string
---@return any
function Orvik.AddressableHelper.LoadAssetAsync(key) end

---@param keys any[]
---@param callback? fun(obj: any)
---@param mergeMode? Orvik.Content.MergeMode
---@return any
function Orvik.AddressableHelper.LoadAssetsAsync(keys, callback, mergeMode) end

---@param location Orvik.Content.IResourceLocation
---@return any
function Orvik.AddressableHelper.LoadBundleAsync(location) end

---@param key string
---@return any
function Orvik.AddressableHelper.LoadSpriteAsync(key) end

---@return boolean
function Orvik.AddressableHelper.LoadedScriptBundlesChanged() end

---@return integer
function Orvik.AddressableHelper.PruneBundleCache() end

---@param handle Orvik.Content.AsyncOperationHandle
---@overload fun(handle: any)
---@overload fun(handle: any)
---@overload fun(handle: any)
---@overload fun(handle: any)
---@overload fun(asset: any)
function Orvik.AddressableHelper.ReleaseAsset(handle) end

---@param handle Orvik.Content.AsyncOperationHandle
---@return boolean
---@overload fun(handle: any): boolean
---@overload fun(instance: Engine.SceneObject): boolean
function Orvik.AddressableHelper.ReleaseInstance(handle) end

---@param catalogs? string[]
---@param autoReleaseHandle? boolean
---@return any
function Orvik.AddressableHelper.UpdateCatalogs(catalogs, autoReleaseHandle) end

---@enum Orvik.AnimStyle
Orvik.AnimStyle = {
    None = -1,
    XYScale = 0,
    XScale = 1,
    YScale = 2,
    LeftIn = 3,
    BottomUp = 4,
}

---@class Orvik.AnimView : Engine.UI.UIBehaviour
---@field CellTemplate Engine.SceneObject
---@field FocusChanged fun(obj: integer)
---@field SelectedIndex integer
---@field UpdateCell fun(arg1: Engine.Transform, arg2: Orvik.Lua.LuaTable, arg3: integer)
---@field cellTemplate Engine.SceneObject
---@field scroller Engine.UI.Scroller
---@overload fun(): Orvik.AnimView
Orvik.AnimView = {}

function Orvik.AnimView:ClearLuaRef() end

---@param index integer
---@param duration number
function Orvik.AnimView:FocusCell(index, duration) end

function Orvik.AnimView:FocusNextCell() end

function Orvik.AnimView:FocusPrevCell() end

---@return integer
function Orvik.AnimView:GetTotalCount() end

---@return string
function Orvik.AnimView:InferCellLuaClsName() end

function Orvik.AnimView:RefreshCells() end

---@param dataCount integer
---@param delyOneFrame boolean
function Orvik.AnimView:ReloadData(dataCount, delyOneFrame) end

---@return Engine.Vector2
function Orvik.AnimView:ViewportSize() end

---@class Orvik.AnimViewCell : Engine.UI.UIBehaviour
---@field animator Engine.Animation.Animator
---@overload fun(): Orvik.AnimViewCell
Orvik.AnimViewCell = {}

function Orvik.AnimViewCell:Initialize() end

---@param itemData integer
function Orvik.AnimViewCell:UpdateContent(itemData) end

---@param position number
function Orvik.AnimViewCell:UpdatePosition(position) end

---@class Orvik.AnimViewCell.AnimatorHash
---@field Scroll integer
Orvik.AnimViewCell.AnimatorHash = {}

---@class Orvik.AnimViewContext
---@field SelectedIndex integer
---@field animView Orvik.AnimView
---@overload fun(): Orvik.AnimViewContext
Orvik.AnimViewContext = {}

---@class Orvik.AssetReferenceLua : Orvik.Content.AssetReference
---@overload fun(guid: string): Orvik.AssetReferenceLua
Orvik.AssetReferenceLua = {}

---@param path string
---@return boolean
function Orvik.AssetReferenceLua:ValidateAsset(path) end

---@class Orvik.AttributionConfig
---@field AllowSuppressLogLevel boolean
---@field AppToken string
---@field Environment string
---@field EnvironmentProduction string
---@field EnvironmentSandbox string
---@field EventBuffering boolean
---@field LaunchDeferredDeeplink boolean
---@field LogLevel Orvik.AttributionLogLevel
---@field SendInBackground boolean
---@overload fun(appToken: string, environment: string, allowSuppressLogLevel: boolean): Orvik.AttributionConfig
Orvik.AttributionConfig = {}

---@class Orvik.AttributionEvent
---@field CallbackParameters any[]
---@field EventToken string
---@overload fun(eventToken: string): Orvik.AttributionEvent
Orvik.AttributionEvent = {}

---@param key string
---@param value string
function Orvik.AttributionEvent:AddCallbackParameter(key, value) end

---@enum Orvik.AttributionLogLevel
Orvik.AttributionLogLevel = {
    Verbose = 1,
    Debug = 2,
    Info = 3,
    Warn = 4,
    Error = 5,
    Assert = 6,
    Suppress = 7,
}

---@class Orvik.AutoCameraStack : Engine.Behaviour
---@field LastBaseMain Engine.Camera
---@field UICamera Engine.Camera
---@overload fun(): Orvik.AutoCameraStack
Orvik.AutoCameraStack = {}

---@param camera Engine.Camera
function Orvik.AutoCameraStack.SetUICamera(camera) end

function Orvik.AutoCameraStack:Refresh() end

---@class Orvik.BattleData
---@field ColNum integer
---@field Enabled boolean
---@field FrameIndex number
---@field MaxFrame number
Orvik.BattleData = {}

---@param val number
---@overload fun(str: string)
function Orvik.BattleData.AppendData(val) end

function Orvik.BattleData.Clear() end

---@return string[]
function Orvik.BattleData.GetData() end

---@enum Orvik.BulletHitPos
Orvik.BulletHitPos = {
    Middle = 0,
    Bottom = 1,
    Head = 2,
}

---@class Orvik.BulletPathTracker : Engine.Behaviour
---@field ArtLength number
---@field Scale number
---@field keepYScale boolean
---@overload fun(): Orvik.BulletPathTracker
Orvik.BulletPathTracker = {}

---@return Orvik.BulletHitPos
function Orvik.BulletPathTracker:GetBulletHitPos() end

---@param dstwpos Engine.Vector3
---@param seg integer
function Orvik.BulletPathTracker:Setup(dstwpos, seg) end

---@class Orvik.CameraEx
Orvik.CameraEx = {}

---@param baseCamara Engine.Camera
function Orvik.CameraEx.ClearCameraStack(baseCamara) end

---@param camera Engine.Camera
---@param enable boolean
function Orvik.CameraEx.EnablePostProcessing(camera, enable) end

---@param camera Engine.Camera
---@param enable boolean
function Orvik.CameraEx.EnableRenderShadow(camera, enable) end

---@param camera Engine.Camera
---@return Engine.SceneObject
function Orvik.CameraEx.GetObjByMouseRay2D(camera) end

---@param camera Engine.Camera
function Orvik.CameraEx.SetAsBaseCamera(camera) end

---@param overlayCamara Engine.Camera
---@param baseCamara Engine.Camera
---@param clearStack boolean
function Orvik.CameraEx.SetAsOverlayCamera(overlayCamara, baseCamara, clearStack) end

---@class Orvik.CameraFixWidth : Engine.Behaviour
---@overload fun(): Orvik.CameraFixWidth
Orvik.CameraFixWidth = {}

---@param width number
---@param screenWidth number
---@param screenHeight number
---@return number
function Orvik.CameraFixWidth.OrthographicSize(width, screenWidth, screenHeight) end

---@class Orvik.CatalogUrlEval
---@field DstResVersion integer
---@field LocalAbConfigName string
---@field ResDownloadPath string
---@field ResVersionCachePath string
---@field ResVersionFileName string
Orvik.CatalogUrlEval = {}

function Orvik.CatalogUrlEval.Cleanup() end

function Orvik.CatalogUrlEval.DeleteBundleCache() end

function Orvik.CatalogUrlEval.DeleteCacheResVersionFile() end

---@return integer
---@return integer
function Orvik.CatalogUrlEval.Init() end

---@return boolean
---@return integer
function Orvik.CatalogUrlEval.ReadCacheResVersion() end

function Orvik.CatalogUrlEval.SaveCurResVersion() end

---@class Orvik.CircleMask2D : Engine.UI.RectMask
---@overload fun(): Orvik.CircleMask2D
Orvik.CircleMask2D = {}

---@param p Engine.Vector2
---@param a Engine.Vector2
---@param c Engine.Vector2
---@return boolean
function Orvik.CircleMask2D.InsideEllipse(p, a, c) end

---@param sp Engine.Vector2
---@param eventCamera Engine.Camera
---@return boolean
function Orvik.CircleMask2D:IsRaycastLocationValid(sp, eventCamera) end

---@class Orvik.ClickThroughTarget : Engine.UI.MaskableGraphic
---@field RaycastEnabled boolean
---@field RaycastResult Engine.UI.RaycastResult[]
---@field Targets Orvik.ClickThroughTarget[]
---@field onClick Engine.UI.UIEvent
---@overload fun(): Orvik.ClickThroughTarget
Orvik.ClickThroughTarget = {}

---@param data Engine.UI.PointerEventData
---@param currentGo Engine.SceneObject
function Orvik.ClickThroughTarget.CustomRayCastTest(data, currentGo) end

---@param sp Engine.Vector2
---@param eventCamera Engine.Camera
---@return boolean
function Orvik.ClickThroughTarget:Raycast(sp, eventCamera) end

---@class Orvik.CloseWindow : Engine.Behaviour
---@field CloseEvent integer
---@overload fun(): Orvik.CloseWindow
Orvik.CloseWindow = {}

function Orvik.CloseWindow:PostClickEvent() end

---@class Orvik.ColorEx
Orvik.ColorEx = {}

---@param r integer
---@param g integer
---@param b integer
---@param a integer
---@return Engine.Color
function Orvik.ColorEx.FromInts(r, g, b, a) end

---@param text Engine.TextMesh
---@param tr integer
---@param tg integer
---@param tb integer
---@param ta integer
---@param br integer
---@param bg integer
---@param bb integer
---@param ba integer
function Orvik.ColorEx.SetColorGradientVert(text, tr, tg, tb, ta, br, bg, bb, ba) end

---@param mat Engine.Material
---@param r integer
---@param g integer
---@param b integer
---@param a integer
---@overload fun(spriteRenderer: Engine.SpriteRenderer, r: integer, g: integer, b: integer, a: integer)
---@overload fun(text: Engine.TextMesh, r: integer, g: integer, b: integer, a: integer)
---@overload fun(image: Engine.UI.Image, r: integer, g: integer, b: integer, a: integer)
---@overload fun(text: Engine.UI.Text, r: integer, g: integer, b: integer, a: integer)
---@overload fun(mat: Engine.Material, nameID: integer, r: integer, g: integer, b: integer, a: integer)
---@overload fun(mat: Engine.Material, name: string, r: integer, g: integer, b: integer, a: integer)
function Orvik.ColorEx.SetColorInt(mat, r, g, b, a) end

---@class Orvik.ComponentEx
Orvik.ComponentEx = {}

---@param com Engine.Component
---@param triggerType Engine.UI.EventTriggerType
---@param action fun(obj: Engine.UI.BaseEventData)
---@return any
function Orvik.ComponentEx.AddEventTrigger(com, triggerType, action) end

---@param com Engine.Component
---@param type table
---@return Engine.Component
function Orvik.ComponentEx.GetOrAddCompoent(com, type) end

---@param com Engine.Component
---@param active boolean
function Orvik.ComponentEx.SetActive(com, active) end

---@class Orvik.ComponentRef
---@field Component Engine.Component
---@field IndexKey string
---@overload fun(): Orvik.ComponentRef
Orvik.ComponentRef = {}

---@class Orvik.Content.AssetBundle
---@field Count integer
---@field IsUnloaded boolean
---@field MaxEntryBytes integer
---@field MaxExpansion integer
---@field Source string
Orvik.Content.AssetBundle = {}

---@param path string
---@param bundleSize? integer
---@return Orvik.Content.AssetBundle
function Orvik.Content.AssetBundle.LoadFromFile(path, bundleSize) end

---@param data string
---@param source? string
---@return Orvik.Content.AssetBundle
function Orvik.Content.AssetBundle.LoadFromMemory(data, source) end

---@param name string
---@return boolean
function Orvik.Content.AssetBundle:Contains(name) end

function Orvik.Content.AssetBundle:Dispose() end

---@return string[]
function Orvik.Content.AssetBundle:GetAllAssetNames() end

---@param name string
---@param type table
---@return any
function Orvik.Content.AssetBundle:LoadAsset(name, type) end

---@param name string
---@param type table
---@return any[]
function Orvik.Content.AssetBundle:LoadAssetWithSubAssets(name, type) end

---@param name string
---@return string
function Orvik.Content.AssetBundle:LoadBytes(name) end

function Orvik.Content.AssetBundle:Unload() end

---@class Orvik.Content.AssetBundleProvider : Orvik.Content.ResourceProviderBase
---@overload fun(): Orvik.Content.AssetBundleProvider
Orvik.Content.AssetBundleProvider = {}

---@param path string
---@param location Orvik.Content.IResourceLocation
---@return Orvik.Content.AssetBundle
function Orvik.Content.AssetBundleProvider.LoadLocalBundle(path, location) end

---@param location Orvik.Content.IResourceLocation
---@return table
function Orvik.Content.AssetBundleProvider:GetDefaultType(location) end

---@param handle Orvik.Content.ProvideHandle
function Orvik.Content.AssetBundleProvider:Provide(handle) end

---@param location Orvik.Content.IResourceLocation
---@param asset any
function Orvik.Content.AssetBundleProvider:Release(location, asset) end

---@class Orvik.Content.AssetBundleRequestOptions
---@field BundleName string
---@field BundleSize integer
---@field Hash string
---@overload fun(): Orvik.Content.AssetBundleRequestOptions
Orvik.Content.AssetBundleRequestOptions = {}

---@param location Orvik.Content.IResourceLocation
---@param resourceManager Orvik.Content.ResourceManager
---@param verify? boolean
---@return integer
function Orvik.Content.AssetBundleRequestOptions:ComputeSize(location, resourceManager, verify) end

---@class Orvik.Content.AssetBundleResource
---@overload fun(bundle: Orvik.Content.AssetBundle): Orvik.Content.AssetBundleResource
Orvik.Content.AssetBundleResource = {}

function Orvik.Content.AssetBundleResource:Dispose() end

---@return Orvik.Content.AssetBundle
function Orvik.Content.AssetBundleResource:GetAssetBundle() end

---@class Orvik.Content.AssetDecoders
Orvik.Content.AssetDecoders = {}

---@param type table
---@return boolean
function Orvik.Content.AssetDecoders.CanDecode(type) end

---@param name string
---@param bytes string
---@param type table
---@return any
function Orvik.Content.AssetDecoders.Decode(name, bytes, type) end

---@param type table
---@param decoder fun(arg1: string, arg2: string): any
function Orvik.Content.AssetDecoders.Register(type, decoder) end

---@class Orvik.Content.AssetReference
---@field AssetGUID string
---@field RuntimeKey any
---@overload fun(guid: string): Orvik.Content.AssetReference
Orvik.Content.AssetReference = {}

---@return boolean
function Orvik.Content.AssetReference:RuntimeKeyIsValid() end

---@param path string
---@return boolean
function Orvik.Content.AssetReference:ValidateAsset(path) end

---@class Orvik.Content.AsyncOperationHandle
---@field Completed HostEvent
---@field DebugName string
---@field IsDone boolean
---@field OperationException any
---@field PercentComplete number
---@field Result any
---@field Status Orvik.Content.AsyncOperationStatus
Orvik.Content.AsyncOperationHandle = {}

---@return Orvik.Content.DownloadStatus
function Orvik.Content.AsyncOperationHandle:GetDownloadStatus() end

---@return boolean
function Orvik.Content.AsyncOperationHandle:IsValid() end

function Orvik.Content.AsyncOperationHandle:Release() end

---@enum Orvik.Content.AsyncOperationStatus
Orvik.Content.AsyncOperationStatus = {
    None = 0,
    Succeeded = 1,
    Failed = 2,
}

---@class Orvik.Content.BundleCache
---@field PartialFolder string
---@field PartialFolderName string
---@field Root string
---@overload fun(root: string): Orvik.Content.BundleCache
Orvik.Content.BundleCache = {}

---@param hash string
---@return boolean
function Orvik.Content.BundleCache.IsHash(hash) end

---@return boolean
function Orvik.Content.BundleCache:Clear() end

---@param bundleName string
---@param hash string
---@return boolean
---@overload fun(self: Orvik.Content.BundleCache, bundleName: string, hash: string, size: integer): boolean
function Orvik.Content.BundleCache:Contains(bundleName, hash) end

---@param bundleName string
---@param hash string
---@return string
function Orvik.Content.BundleCache:PartialPathFor(bundleName, hash) end

---@param bundleName string
---@param hash string
---@return string
function Orvik.Content.BundleCache:PathFor(bundleName, hash) end

---@param keep any[]
---@return integer
function Orvik.Content.BundleCache:Prune(keep) end

---@param bundleName string
---@param hash string
---@param verifiedFile string
---@return string
function Orvik.Content.BundleCache:Store(bundleName, hash, verifiedFile) end

---@param bundleName string
---@param hash string
---@param size integer
---@return boolean
---@return string
function Orvik.Content.BundleCache:Verify(bundleName, hash, size) end

---@class Orvik.Content.BundleDownloader
---@field Policy Orvik.Content.DownloadPolicy
---@overload fun(cache: Orvik.Content.BundleCache, client: fun(): any, policy?: Orvik.Content.DownloadPolicy): Orvik.Content.BundleDownloader
Orvik.Content.BundleDownloader = {}

function Orvik.Content.BundleDownloader:Dispose() end

---@param handle Orvik.Content.ProvideHandle
---@param options Orvik.Content.AssetBundleRequestOptions
function Orvik.Content.BundleDownloader:Fetch(handle, options) end

---@class Orvik.Content.BundledAssetProvider : Orvik.Content.ResourceProviderBase
---@overload fun(): Orvik.Content.BundledAssetProvider
Orvik.Content.BundledAssetProvider = {}

---@param dependencies any[]
---@return Orvik.Content.AssetBundle
function Orvik.Content.BundledAssetProvider.FirstBundle(dependencies) end

---@param bundle Orvik.Content.AssetBundle
---@param name string
---@param type table
---@return any
function Orvik.Content.BundledAssetProvider.LoadFromBundle(bundle, name, type) end

---@param handle Orvik.Content.ProvideHandle
function Orvik.Content.BundledAssetProvider:Provide(handle) end

---@class Orvik.Content.CatalogLocationEntry
---@field Data Orvik.Content.AssetBundleRequestOptions
---@field Dependencies integer[]
---@field InternalId string
---@field PrimaryKey string
---@field Provider string
---@field ResourceType string
---@overload fun(): Orvik.Content.CatalogLocationEntry
Orvik.Content.CatalogLocationEntry = {}

---@class Orvik.Content.CatalogProviderEntry
---@field Id string
---@field Type string
---@overload fun(): Orvik.Content.CatalogProviderEntry
Orvik.Content.CatalogProviderEntry = {}

---@class Orvik.Content.CompletionQueue
---@field Count integer
---@overload fun(): Orvik.Content.CompletionQueue
Orvik.Content.CompletionQueue = {}

---@return integer
function Orvik.Content.CompletionQueue:Drain() end

---@param action fun()
function Orvik.Content.CompletionQueue:Enqueue(action) end

---@class Orvik.Content.ContentCatalogData
---@field BuildVersion string
---@field Keys table<string, integer[]>
---@field Locations Orvik.Content.CatalogLocationEntry[]
---@field LocatorId string
---@field MaxBytes integer
---@field Providers Orvik.Content.CatalogProviderEntry[]
---@overload fun(): Orvik.Content.ContentCatalogData
Orvik.Content.ContentCatalogData = {}

---@param json any
---@param source string
---@return Orvik.Content.ContentCatalogData
function Orvik.Content.ContentCatalogData.Parse(json, source) end

---@param variables table<string, string>
---@param catalogPath? string
---@param catalogHash? string
---@return Orvik.Content.ResourceLocationMap
function Orvik.Content.ContentCatalogData:CreateLocator(variables, catalogPath, catalogHash) end

---@return string
function Orvik.Content.ContentCatalogData:ToJson() end

---@class Orvik.Content.ContentHash
Orvik.Content.ContentHash = {}

---@param data any
---@return string
---@overload fun(text: string): string
function Orvik.Content.ContentHash.Sha256Hex(data) end

---@param path string
---@return string
function Orvik.Content.ContentHash.Sha256HexOfFile(path) end

---@class Orvik.Content.ContentOptions
---@field BuiltinResourcesPath string
---@field CacheFolder string
---@field CacheFolderName string
---@field DownloadPolicy Orvik.Content.DownloadPolicy
---@field PersistentDataPath string
---@field ResolvedRuntimePath string
---@field RuntimePath string
---@field SettingsPath string
---@field Variables table<string, string>
---@overload fun(): Orvik.Content.ContentOptions
Orvik.Content.ContentOptions = {}

---@class Orvik.Content.ContentPaths
Orvik.Content.ContentPaths = {}

---@param text string
---@param variables table<string, string>
---@return string
function Orvik.Content.ContentPaths.Expand(text, variables) end

---@param id string
---@return boolean
function Orvik.Content.ContentPaths.IsWebAddress(id) end

---@param path string
---@return string
function Orvik.Content.ContentPaths.Slashes(path) end

---@class Orvik.Content.ContentSettings
---@field Catalogs Orvik.Content.ContentSettingsCatalog[]
---@field FileName string
---@overload fun(): Orvik.Content.ContentSettings
Orvik.Content.ContentSettings = {}

---@param json any
---@param source string
---@return Orvik.Content.ContentSettings
function Orvik.Content.ContentSettings.Parse(json, source) end

---@return string
function Orvik.Content.ContentSettings:ToJson() end

---@class Orvik.Content.ContentSettingsCatalog
---@field Path string
---@field Remote string
---@overload fun(): Orvik.Content.ContentSettingsCatalog
Orvik.Content.ContentSettingsCatalog = {}

---@class Orvik.Content.ContentSystem
---@field CacheFolder string
---@field CatalogCacheFolder string
---@field CatalogCached HostEvent
---@field Current Orvik.Content.ContentSystem
---@field DefaultOptions fun(): Orvik.Content.ContentOptions
---@field HasCurrent boolean
---@field HttpClientSource fun(): any
---@field InternalIdTransformFunc fun(arg: Orvik.Content.IResourceLocation): string
---@field IsInitialized boolean
---@field Options Orvik.Content.ContentOptions
---@field ResourceLocators Orvik.Content.IResourceLocator[]
---@field ResourceManager Orvik.Content.ResourceManager
---@field RuntimePath string
---@field TextRequestTimeout any
---@field TrackedInstanceCount integer
---@field Variables table<string, string>
---@overload fun(options: Orvik.Content.ContentOptions): Orvik.Content.ContentSystem
Orvik.Content.ContentSystem = {}

---@return Orvik.Content.ContentOptions
function Orvik.Content.ContentSystem.OptionsFromEngine() end

---@param locator Orvik.Content.IResourceLocator
function Orvik.Content.ContentSystem:AddResourceLocator(locator) end

---@return any
function Orvik.Content.ContentSystem:CheckForCatalogUpdates() end

---@return boolean
function Orvik.Content.ContentSystem:ClearBundleCache() end

function Orvik.Content.ContentSystem:ClearResourceLocators() end

function Orvik.Content.ContentSystem:Dispose() end

---@param locations Orvik.Content.IResourceLocation[]
---@param autoReleaseHandle? boolean
---@return Orvik.Content.AsyncOperationHandle
---@overload fun(self: Orvik.Content.ContentSystem, key: any, mode?: Orvik.Content.MergeMode, autoReleaseHandle?: boolean): Orvik.Content.AsyncOperationHandle
function Orvik.Content.ContentSystem:DownloadDependenciesAsync(locations, autoReleaseHandle) end

---@param key any
---@return any
function Orvik.Content.ContentSystem:GetDownloadSizeAsync(key) end

---@return any
function Orvik.Content.ContentSystem:InitializeAsync() end

---@param key any
---@param parent? Engine.Transform
---@param instantiateInWorldSpace? boolean
---@param trackHandle? boolean
---@return any
---@overload fun(self: Orvik.Content.ContentSystem, key: any, position: Engine.Vector3, rotation: Engine.Quaternion, parent?: Engine.Transform, trackHandle?: boolean): any
function Orvik.Content.ContentSystem:InstantiateAsync(key, parent, instantiateInWorldSpace, trackHandle) end

---@param entry Orvik.Content.ContentSettingsCatalog
---@return Orvik.Content.ResourceLocationMap
function Orvik.Content.ContentSystem:LoadCatalog(entry) end

---@param key any
---@param type? table
---@return any
function Orvik.Content.ContentSystem:LoadResourceLocationsAsync(key, type) end

---@param filter? fun(arg: Orvik.Content.IResourceLocation): boolean
---@return boolean
function Orvik.Content.ContentSystem:LoadedBundlesReplaced(filter) end

---@param key any
---@param type table
---@return boolean
---@return Orvik.Content.IResourceLocation[]
function Orvik.Content.ContentSystem:Locate(key, type) end

---@return integer
function Orvik.Content.ContentSystem:PruneBundleCache() end

---@param handle Orvik.Content.AsyncOperationHandle
---@overload fun(self: Orvik.Content.ContentSystem, asset: any): boolean
function Orvik.Content.ContentSystem:Release(handle) end

---@param handle Orvik.Content.AsyncOperationHandle
---@return boolean
---@overload fun(self: Orvik.Content.ContentSystem, instance: Engine.SceneObject): boolean
function Orvik.Content.ContentSystem:ReleaseInstance(handle) end

---@param locator Orvik.Content.IResourceLocator
---@return boolean
function Orvik.Content.ContentSystem:RemoveResourceLocator(locator) end

---@param key Engine.AssetKey
---@param type table
---@return Engine.EngineObject
function Orvik.Content.ContentSystem:Resolve(key, type) end

---@return integer
function Orvik.Content.ContentSystem:Update() end

---@param catalogIds? string[]
---@return any
function Orvik.Content.ContentSystem:UpdateCatalogs(catalogIds) end

---@class Orvik.Content.DownloadPolicy
---@field AttemptTimeout any
---@field MaxParallelDownloads integer
---@field MaxRetries integer
---@field RetryDelay any
---@overload fun(): Orvik.Content.DownloadPolicy
Orvik.Content.DownloadPolicy = {}

---@class Orvik.Content.DownloadStatus
---@field DownloadedBytes integer
---@field IsDone boolean
---@field Percent number
---@field TotalBytes integer
---@overload fun(): Orvik.Content.DownloadStatus
---@overload fun(TotalBytes: integer, DownloadedBytes: integer, IsDone: boolean): Orvik.Content.DownloadStatus
Orvik.Content.DownloadStatus = {}

---@return integer
---@return integer
---@return boolean
function Orvik.Content.DownloadStatus:Deconstruct() end

---@param other Orvik.Content.DownloadStatus
---@return boolean
function Orvik.Content.DownloadStatus:Equals(other) end

---@class Orvik.Content.IAssetBundleResource
Orvik.Content.IAssetBundleResource = {}

---@return Orvik.Content.AssetBundle
function Orvik.Content.IAssetBundleResource:GetAssetBundle() end

---@class Orvik.Content.IBundleDownloader
Orvik.Content.IBundleDownloader = {}

---@param handle Orvik.Content.ProvideHandle
---@param options Orvik.Content.AssetBundleRequestOptions
function Orvik.Content.IBundleDownloader:Fetch(handle, options) end

---@class Orvik.Content.IResourceLocation
---@field Data any
---@field Dependencies Orvik.Content.IResourceLocation[]
---@field HasDependencies boolean
---@field InternalId string
---@field PrimaryKey string
---@field ProviderId string
---@field ResourceType table
Orvik.Content.IResourceLocation = {}

---@class Orvik.Content.IResourceLocator
---@field Keys any[]
---@field LocatorId string
Orvik.Content.IResourceLocator = {}

---@param key any
---@param type table
---@return boolean
---@return Orvik.Content.IResourceLocation[]
function Orvik.Content.IResourceLocator:Locate(key, type) end

---@class Orvik.Content.IResourceProvider
---@field ProviderId string
Orvik.Content.IResourceProvider = {}

---@param type table
---@param location Orvik.Content.IResourceLocation
---@return boolean
function Orvik.Content.IResourceProvider:CanProvide(type, location) end

---@param location Orvik.Content.IResourceLocation
---@return table
function Orvik.Content.IResourceProvider:GetDefaultType(location) end

---@param handle Orvik.Content.ProvideHandle
function Orvik.Content.IResourceProvider:Provide(handle) end

---@param location Orvik.Content.IResourceLocation
---@param asset any
function Orvik.Content.IResourceProvider:Release(location, asset) end

---@enum Orvik.Content.MergeMode
Orvik.Content.MergeMode = {
    UseFirst = 0,
    Union = 1,
    Intersection = 2,
}

---@class Orvik.Content.ProvideHandle
---@field InternalId string
---@field Location Orvik.Content.IResourceLocation
---@field ResourceManager Orvik.Content.ResourceManager
---@field Type table
---@overload fun(): Orvik.Content.ProvideHandle
Orvik.Content.ProvideHandle = {}

---@param results any[]
function Orvik.Content.ProvideHandle:GetDependencies(results) end

---@param callback fun(): Orvik.Content.DownloadStatus
function Orvik.Content.ProvideHandle:SetDownloadProgressCallbacks(callback) end

---@param callback fun(): number
function Orvik.Content.ProvideHandle:SetProgressCallback(callback) end

---@class Orvik.Content.ResourceLocation
---@field Data any
---@field Dependencies Orvik.Content.IResourceLocation[]
---@field HasDependencies boolean
---@field InternalId string
---@field PrimaryKey string
---@field ProviderId string
---@field ResourceType table
---@overload fun(internalId: string, primaryKey: string, providerId: string, resourceType: table, dependencies?: Orvik.Content.IResourceLocation[], data?: any): Orvik.Content.ResourceLocation
Orvik.Content.ResourceLocation = {}

---@class Orvik.Content.ResourceLocationMap
---@field BuildVersion string
---@field CacheId string
---@field CatalogHash string
---@field CatalogPath string
---@field Keys any[]
---@field Locations table<any, Orvik.Content.IResourceLocation[]>
---@field LocatorId string
---@field RemoteCatalog string
---@overload fun(locatorId: string, capacity?: integer): Orvik.Content.ResourceLocationMap
Orvik.Content.ResourceLocationMap = {}

---@param key any
---@param location Orvik.Content.IResourceLocation
function Orvik.Content.ResourceLocationMap:Add(key, location) end

---@param key any
---@param type table
---@return boolean
---@return Orvik.Content.IResourceLocation[]
function Orvik.Content.ResourceLocationMap:Locate(key, type) end

---@class Orvik.Content.ResourceManager
---@field BundleCache Orvik.Content.BundleCache
---@field Completions Orvik.Content.CompletionQueue
---@field Downloader Orvik.Content.IBundleDownloader
---@field InternalIdTransformFunc fun(arg: Orvik.Content.IResourceLocation): string
---@field OperationCacheCount integer
---@field ResourceProviders Orvik.Content.IResourceProvider[]
---@field TextFetcher fun(arg: string): any
---@overload fun(completions?: Orvik.Content.CompletionQueue): Orvik.Content.ResourceManager
Orvik.Content.ResourceManager = {}

---@param provider Orvik.Content.IResourceProvider
---@return Orvik.Content.IResourceProvider
function Orvik.Content.ResourceManager:AddProvider(provider) end

---@param providerId string
---@return Orvik.Content.IResourceProvider
function Orvik.Content.ResourceManager:GetProvider(providerId) end

---@return any[]
function Orvik.Content.ResourceManager:LoadedBundles() end

---@param location Orvik.Content.IResourceLocation
---@param type table
---@return Orvik.Content.AsyncOperationHandle
function Orvik.Content.ResourceManager:ProvideResource(location, type) end

---@param location Orvik.Content.IResourceLocation
---@return string
function Orvik.Content.ResourceManager:TransformInternalId(location) end

---@class Orvik.Content.ResourceProviderBase
---@field ProviderId string
Orvik.Content.ResourceProviderBase = {}

---@param type table
---@param location Orvik.Content.IResourceLocation
---@return boolean
function Orvik.Content.ResourceProviderBase:CanProvide(type, location) end

---@param location Orvik.Content.IResourceLocation
---@return table
function Orvik.Content.ResourceProviderBase:GetDefaultType(location) end

---@param handle Orvik.Content.ProvideHandle
function Orvik.Content.ResourceProviderBase:Provide(handle) end

---@param location Orvik.Content.IResourceLocation
---@param asset any
function Orvik.Content.ResourceProviderBase:Release(location, asset) end

---@class Orvik.Content.ResourceTypes
---@field AssetBundleName string
---@field BytesName string
---@field TextAssetName string
---@field TextName string
Orvik.Content.ResourceTypes = {}

---@param t table
---@return table
function Orvik.Content.ResourceTypes.ElementType(t) end

---@param locationType table
---@param requested table
---@return boolean
function Orvik.Content.ResourceTypes.Fits(locationType, requested) end

---@param type table
---@return string
function Orvik.Content.ResourceTypes.NameOf(type) end

---@param name string
---@param type table
function Orvik.Content.ResourceTypes.Register(name, type) end

---@param name string
---@return table
function Orvik.Content.ResourceTypes.Resolve(name) end

---@param name string
---@return boolean
---@return table
---@return string
function Orvik.Content.ResourceTypes.TryResolve(name) end

---@class Orvik.Content.TextDataProvider : Orvik.Content.ResourceProviderBase
---@overload fun(): Orvik.Content.TextDataProvider
Orvik.Content.TextDataProvider = {}

---@param type table
---@param location Orvik.Content.IResourceLocation
---@return boolean
function Orvik.Content.TextDataProvider:CanProvide(type, location) end

---@param location Orvik.Content.IResourceLocation
---@return table
function Orvik.Content.TextDataProvider:GetDefaultType(location) end

---@param handle Orvik.Content.ProvideHandle
function Orvik.Content.TextDataProvider:Provide(handle) end

---@class Orvik.FOVAdjust : Engine.Behaviour
---@field designHeight integer
---@field designWidth integer
---@field ratio number
---@overload fun(): Orvik.FOVAdjust
Orvik.FOVAdjust = {}

---@param authored number
---@param designWidth integer
---@param designHeight integer
---@param ratio number
---@param screenWidth number
---@param screenHeight number
---@return number
function Orvik.FOVAdjust.FieldOfView(authored, designWidth, designHeight, ratio, screenWidth, screenHeight) end

---@class Orvik.FollowTarget : Engine.Behaviour
---@field offset Engine.Vector3
---@field target Engine.Transform
---@overload fun(): Orvik.FollowTarget
Orvik.FollowTarget = {}

---@param target Engine.Transform
---@param selfWpos Engine.Vector3
function Orvik.FollowTarget:Follow(target, selfWpos) end

---@class Orvik.GizmoHelper
---@field Color Engine.Color
---@field Lines any[]
---@field MaxLinesPerFrame integer
Orvik.GizmoHelper = {}

---@param x1 number
---@param z1 number
---@param x2 number
---@param z2 number
---@param color Engine.Color
function Orvik.GizmoHelper.DrawArrowXZ(x1, z1, x2, z2, color) end

---@param x number
---@param z number
---@param radius number
---@param color Engine.Color
function Orvik.GizmoHelper.DrawCircleXZ(x, z, radius, color) end

---@param x1 number
---@param z1 number
---@param x2 number
---@param z2 number
---@param color Engine.Color
function Orvik.GizmoHelper.DrawLineXZ(x1, z1, x2, z2, color) end

---@class Orvik.GridView : Engine.UI.UIBehaviour
---@field PaddingBottom number
---@field PaddingTop number
---@field SpacingX number
---@field SpacingY number
---@field UpdateCell fun(arg1: Engine.Transform, arg2: Orvik.Lua.LuaTable, arg3: integer)
---@field animStyle Orvik.AnimStyle
---@field asyncLoadCell boolean
---@field cellInPool boolean
---@field cellReference Orvik.Content.AssetReference
---@field cellTemplate Engine.SceneObject
---@overload fun(): Orvik.GridView
Orvik.GridView = {}

---@param alignment Orvik.ScrollAlignment
---@return number
function Orvik.GridView.GetAlignment(alignment) end

function Orvik.GridView:ClearLuaRef() end

---@return string
function Orvik.GridView:GetAsyncCellAddress() end

---@return Engine.Vector2
function Orvik.GridView:GetCellSize() end

---@return integer
function Orvik.GridView:GetTotalCount() end

---@return string
function Orvik.GridView:InferCellLuaClsName() end

---@param index integer
---@param alignment Orvik.ScrollAlignment
function Orvik.GridView:JumpTo(index, alignment) end

function Orvik.GridView:RefreshCells() end

function Orvik.GridView:Refreshlayout() end

---@param dataCount integer
---@param delayOneFrame boolean
function Orvik.GridView:ReloadData(dataCount, delayOneFrame) end

---@param index integer
---@param duration number
---@param easing integer
---@param alignment Orvik.ScrollAlignment
function Orvik.GridView:ScrollTo(index, duration, easing, alignment) end

---@return Engine.Vector2
function Orvik.GridView:ViewportSize() end

---@class Orvik.GridView.CellGroup : Engine.UI.UIBehaviour
---@overload fun(): Orvik.GridView.CellGroup
Orvik.GridView.CellGroup = {}

---@class Orvik.GridViewCell : Engine.UI.UIBehaviour
---@overload fun(): Orvik.GridViewCell
Orvik.GridViewCell = {}

function Orvik.GridViewCell:Initialize() end

function Orvik.GridViewCell:ResetLuaTable() end

---@param value integer
function Orvik.GridViewCell:UpdateContent(value) end

---@class Orvik.GridViewContext : Engine.UI.GridContext
---@field gridView Orvik.GridView
---@overload fun(): Orvik.GridViewContext
Orvik.GridViewContext = {}

---@class Orvik.HashUtil
Orvik.HashUtil = {}

---@param plainText string
---@return string
function Orvik.HashUtil.Base64Encode(plainText) end

---@param data string
---@return string
---@overload fun(fs: any): string
---@overload fun(s: string): string
function Orvik.HashUtil.GetHash(data) end

---@param filePath string
---@return string
function Orvik.HashUtil.GetHashOfFile(filePath) end

---@param bytes string
---@return string
function Orvik.HashUtil.GetMD5(bytes) end

---@param filePath string
---@return string
function Orvik.HashUtil.GetMD5OfFile(filePath) end

---@param bytes string
---@return string
function Orvik.HashUtil.ToHexString(bytes) end

---@class Orvik.HorizontalRecyclingScrollList : Orvik.RecyclingScrollList
---@overload fun(): Orvik.HorizontalRecyclingScrollList
Orvik.HorizontalRecyclingScrollList = {}

---@class Orvik.HrefClickEvent
---@overload fun(): Orvik.HrefClickEvent
Orvik.HrefClickEvent = {}

---@class Orvik.HrefInfo
---@field boxes Engine.Rect[]
---@field endIndex integer
---@field name string
---@field startIndex integer
---@overload fun(): Orvik.HrefInfo
Orvik.HrefInfo = {}

---@class Orvik.IAndroidActivity
Orvik.IAndroidActivity = {}

---@param className string
---@param method string
---@return string
function Orvik.IAndroidActivity:CallStaticWithActivity(className, method) end

---@return string
function Orvik.IAndroidActivity:GetLocaleCountry() end

---@param name string
---@return string
function Orvik.IAndroidActivity:GetSecureSetting(name) end

---@class Orvik.IClearLuaRef
Orvik.IClearLuaRef = {}

function Orvik.IClearLuaRef:ClearLuaRef() end

---@class Orvik.IDevicePlatform
---@field DeviceUniqueIdentifier string
---@field IsAndroid boolean
---@field IsEditor boolean
---@field IsIos boolean
Orvik.IDevicePlatform = {}

---@class Orvik.IIosDevice
---@field IdentifierForVendor string
Orvik.IIosDevice = {}

---@class Orvik.IOUtils
Orvik.IOUtils = {}

---@param dir string
function Orvik.IOUtils.DirectoryCreate(dir) end

---@param dir string
function Orvik.IOUtils.DirectoryDelete(dir) end

---@param dir string
---@return boolean
function Orvik.IOUtils.DirectoryExist(dir) end

---@param src string
---@param dst string
function Orvik.IOUtils.DirectoryMove(src, dst) end

---@param src string
---@param dst string
function Orvik.IOUtils.FileCopy(src, dst) end

---@param path string
function Orvik.IOUtils.FileDelete(path) end

---@param path string
---@return boolean
function Orvik.IOUtils.FileExist(path) end

---@param src string
---@param dst string
function Orvik.IOUtils.FileMove(src, dst) end

---@class Orvik.IScrollCellContent
Orvik.IScrollCellContent = {}

---@param item any
function Orvik.IScrollCellContent:ScrollCellContent(item) end

---@class Orvik.IScrollViewInterface
Orvik.IScrollViewInterface = {}

---@return integer
function Orvik.IScrollViewInterface:GetTotalCount() end

---@return string
function Orvik.IScrollViewInterface:InferCellLuaClsName() end

function Orvik.IScrollViewInterface:RefreshCells() end

---@param count integer
---@param delayOneFrame boolean
function Orvik.IScrollViewInterface:ReloadData(count, delayOneFrame) end

---@return Engine.Vector2
function Orvik.IScrollViewInterface:ViewportSize() end

---@class Orvik.ISoftKeyboard
Orvik.ISoftKeyboard = {}

---@return number
function Orvik.ISoftKeyboard:KeyboardHeight() end

---@class Orvik.KeyBoardHelper : Engine.Behaviour
---@field ResolutionHeight number
---@field inputField Engine.UI.InputField
---@field inputParentTrans Engine.UI.UIRect
---@overload fun(): Orvik.KeyBoardHelper
Orvik.KeyBoardHelper = {}

---@param inputFieldHeight number
---@param keyboard Orvik.ISoftKeyboard
---@param screenHeight number
---@return number
function Orvik.KeyBoardHelper.Lift(inputFieldHeight, keyboard, screenHeight) end

---@class Orvik.LaunchSettings
---@field ContentUrl string
---@field Keys string[]
---@field ServerHttp string
---@field ServerTcp string
---@field ServerUdp string
Orvik.LaunchSettings = {}

---@param key string
---@param fallback? string
---@return string
function Orvik.LaunchSettings.Get(key, fallback) end

---@param key string
---@return boolean
function Orvik.LaunchSettings.Has(key) end

---@class Orvik.LayerInfo
---@field inSightWidth number
---@field layer Engine.Transform
---@field stableScale Engine.Vector3
---@overload fun(): Orvik.LayerInfo
Orvik.LayerInfo = {}

---@class Orvik.LayerNames
---@field Default integer
---@field UI integer
Orvik.LayerNames = {}

---@param name string
---@return integer
function Orvik.LayerNames.NameToLayer(name) end

---@class Orvik.LinkImageText : Engine.UI.Text
---@field HrefInfos Orvik.HrefInfo[]
---@field Images Engine.UI.Image[]
---@field LoadSpriteCallback fun(arg1: Engine.UI.Image, arg2: string)
---@field OutputText string
---@field onClick Orvik.HrefClickEvent
---@field s_ImageYFix number
---@overload fun(): Orvik.LinkImageText
Orvik.LinkImageText = {}

---@param text string
---@return string
function Orvik.LinkImageText.ReplaceRichText(text) end

---@param text any
---@return integer
function Orvik.LinkImageText.VisibleCount(text) end

---@param eventData Engine.UI.PointerEventData
function Orvik.LinkImageText:OnPointerClick(eventData) end

function Orvik.LinkImageText:SetVerticesDirty() end

---@class Orvik.Lua.Builtins.BuiltinModules
---@field All any[]
Orvik.Lua.Builtins.BuiltinModules = {}

---@class Orvik.Lua.CustomLoader
Orvik.Lua.CustomLoader = {}

---@param filepath string
---@param callback fun(ar: any)
---@param object any
---@return any
---@return string
function Orvik.Lua.CustomLoader:BeginInvoke(filepath, callback, object) end

---@param filepath string
---@param result any
---@return string
---@return string
function Orvik.Lua.CustomLoader:EndInvoke(filepath, result) end

---@param filepath string
---@return string
---@return string
function Orvik.Lua.CustomLoader:Invoke(filepath) end

---@enum Orvik.Lua.LuaCompareOp
Orvik.Lua.LuaCompareOp = {
    Equal = 0,
    LessThan = 1,
    LessOrEqual = 2,
}

---@class Orvik.Lua.LuaConversionException
---@overload fun(message: string): Orvik.Lua.LuaConversionException
Orvik.Lua.LuaConversionException = {}

---@class Orvik.Lua.LuaEnv
---@field Exposure Orvik.Lua.LuaExposure
---@field FunctionRefCount integer
---@field Global Orvik.Lua.LuaTable
---@field HeldCallbackCount integer
---@field IsDestroyed fun(arg: any): boolean
---@field IsDisposed boolean
---@field IsRunning boolean
---@field LiveObjectCount integer
---@field Lua any
---@field MemoryBytes integer
---@field State any
---@overload fun(): Orvik.Lua.LuaEnv
Orvik.Lua.LuaEnv = {}

---@param l any
---@return Orvik.Lua.LuaEnv
function Orvik.Lua.LuaEnv.FromState(l) end

---@param name string
---@param open fun(luaState: any): integer
function Orvik.Lua.LuaEnv:AddBuiltin(name, open) end

---@param loader Orvik.Lua.CustomLoader
---@param describeMiss? fun(arg: string): string
function Orvik.Lua.LuaEnv:AddLoader(loader, describeMiss) end

---@param baseline Orvik.Lua.LuaLeakSnapshot
---@return Orvik.Lua.LuaLeakSnapshot
function Orvik.Lua.LuaEnv:CompareLeakSnapshot(baseline) end

---@return string[]
function Orvik.Lua.LuaEnv:DescribeHeldCallbacks() end

function Orvik.Lua.LuaEnv:Dispose() end

---@param chunk any
---@param chunkName? string
---@param allowBinary? boolean
---@return any[]
function Orvik.Lua.LuaEnv:DoBuffer(chunk, chunkName, allowBinary) end

---@param text string
---@param chunkName? string
---@return any[]
function Orvik.Lua.LuaEnv:DoString(text, chunkName) end

---@param text string
---@param chunkName? string
---@return any
function Orvik.Lua.LuaEnv:DoStringOne(text, chunkName) end

function Orvik.Lua.LuaEnv:DumpFunctionRefs() end

function Orvik.Lua.LuaEnv:FullGc() end

---@param text string
---@param chunkName string
---@return Orvik.Lua.LuaFunctionRef
function Orvik.Lua.LuaEnv:LoadFunction(text, chunkName) end

---@return Orvik.Lua.LuaTable
function Orvik.Lua.LuaEnv:NewTable() end

---@param callback any
---@return boolean
function Orvik.Lua.LuaEnv:ReleaseCallback(callback) end

---@param observer Orvik.Lua.LuaFunctionRef
function Orvik.Lua.LuaEnv:SetErrorObserver(observer) end

---@param hook Orvik.Lua.LuaFunctionRef
---@param lines integer[]
function Orvik.Lua.LuaEnv:SetLineHook(hook, lines) end

---@return Orvik.Lua.LuaLeakSnapshot
function Orvik.Lua.LuaEnv:TakeLeakSnapshot() end

function Orvik.Lua.LuaEnv:Tick() end

---@class Orvik.Lua.LuaEventSlot
Orvik.Lua.LuaEventSlot = {}

---@param handler Orvik.Lua.LuaFunctionRef
function Orvik.Lua.LuaEventSlot:Add(handler) end

---@param handler Orvik.Lua.LuaFunctionRef
function Orvik.Lua.LuaEventSlot:Remove(handler) end

---@class Orvik.Lua.LuaException
---@field LuaTraceback string
---@overload fun(message: string, inner: any): Orvik.Lua.LuaException
---@overload fun(message: string, luaTraceback?: string): Orvik.Lua.LuaException
---@overload fun(message: string, luaTraceback: string, hostFault: any): Orvik.Lua.LuaException
Orvik.Lua.LuaException = {}

---@class Orvik.Lua.LuaExposure
---@field ExtensionClasses table[]
---@field HiddenTypes table[]
---@field Namespaces table<string, string>
Orvik.Lua.LuaExposure = {}

---@param type table
function Orvik.Lua.LuaExposure:AddExtensionClass(type) end

---@param luaName string
---@param dotNetNamespace string
function Orvik.Lua.LuaExposure:AddNamespace(luaName, dotNetNamespace) end

---@param target table
---@param source table
---@param method string
function Orvik.Lua.LuaExposure:AddStaticMethod(target, source, method) end

---@param target table
---@param adapt fun(arg: Orvik.Lua.LuaTable): any
function Orvik.Lua.LuaExposure:AddTableAdapter(target, adapt) end

---@param type table
function Orvik.Lua.LuaExposure:Hide(type) end

---@param type table
---@param dotNetNamespace string
function Orvik.Lua.LuaExposure:MapType(type, dotNetNamespace) end

---@class Orvik.Lua.LuaFunctionRef
---@field Env Orvik.Lua.LuaEnv
---@field Ref integer
Orvik.Lua.LuaFunctionRef = {}

---@param ...? any
---@return any[]
function Orvik.Lua.LuaFunctionRef:Call(...) end

---@param id integer
---@param body any
---@param index integer
---@overload fun(self: Orvik.Lua.LuaFunctionRef, id: integer, bufferLen: integer, buffer: string, index: integer)
function Orvik.Lua.LuaFunctionRef:CallCustomTcpCallback(id, body, index) end

function Orvik.Lua.LuaFunctionRef:Dispose() end

---@param buffer string
---@param offset integer
---@param len integer
---@return integer
function Orvik.Lua.LuaFunctionRef:FillSendMsgHack(buffer, offset, len) end

---@class Orvik.Lua.LuaGrownTable
---@field After integer
---@field Before integer
---@field Path string[]
---@overload fun(Path: string[], Before: integer, After: integer): Orvik.Lua.LuaGrownTable
Orvik.Lua.LuaGrownTable = {}

---@return string[]
---@return integer
---@return integer
function Orvik.Lua.LuaGrownTable:Deconstruct() end

---@param other Orvik.Lua.LuaGrownTable
---@return boolean
function Orvik.Lua.LuaGrownTable:Equals(other) end

---@class Orvik.Lua.LuaHost
---@field ErrorSentinel integer
Orvik.Lua.LuaHost = {}

---@param e any
---@return string
function Orvik.Lua.LuaHost.Describe(e) end

---@param l any
---@param fn fun(luaState: any): integer
function Orvik.Lua.LuaHost.PushFunction(l, fn) end

---@param l any
---@param message string
---@return integer
function Orvik.Lua.LuaHost.RaiseError(l, message) end

---@param l any
---@param tableIndex integer
---@param name string
---@param fn fun(luaState: any): integer
function Orvik.Lua.LuaHost.Register(l, tableIndex, name, fn) end

---@class Orvik.Lua.LuaLeakSnapshot
---@field GrownTables Orvik.Lua.LuaGrownTable[]
---@field PotentialLeakCount integer
Orvik.Lua.LuaLeakSnapshot = {}

---@param maxDepth? integer
---@return string
function Orvik.Lua.LuaLeakSnapshot:Report(maxDepth) end

---@class Orvik.Lua.LuaSafe
Orvik.Lua.LuaSafe = {}

---@param l any
---@param a integer
---@param b integer
---@param op Orvik.Lua.LuaCompareOp
---@return string
---@return boolean
function Orvik.Lua.LuaSafe.Compare(l, a, b, op) end

---@param l any
---@param n integer
---@return string
function Orvik.Lua.LuaSafe.Concat(l, n) end

---@param l any
---@param idx integer
---@return string
function Orvik.Lua.LuaSafe.GetTable(l, idx) end

---@param l any
---@param idx integer
---@return string
function Orvik.Lua.LuaSafe.Len(l, idx) end

---@param l any
---@param idx integer
---@return string
function Orvik.Lua.LuaSafe.RawSet(l, idx) end

---@param l any
---@param idx integer
---@return string
function Orvik.Lua.LuaSafe.SetTable(l, idx) end

---@class Orvik.Lua.LuaStackCheck
---@overload fun(): Orvik.Lua.LuaStackCheck
---@overload fun(l: any, delta: integer): Orvik.Lua.LuaStackCheck
Orvik.Lua.LuaStackCheck = {}

function Orvik.Lua.LuaStackCheck:Dispose() end

---@class Orvik.Lua.LuaTable
---@field Env Orvik.Lua.LuaEnv
---@field Length integer
Orvik.Lua.LuaTable = {}

---@param key string
---@return boolean
function Orvik.Lua.LuaTable:ContainsKey(key) end

function Orvik.Lua.LuaTable:Dispose() end

---@param key string
---@return any
function Orvik.Lua.LuaTable:GetIndexed(key) end

---@return any[]
function Orvik.Lua.LuaTable:Pairs() end

---@param index integer
---@param value any
---@overload fun(self: Orvik.Lua.LuaTable, key: string, value: any)
function Orvik.Lua.LuaTable:Set(index, value) end

---@return any[]
function Orvik.Lua.LuaTable:ToList() end

---@class Orvik.LuaAdapter : Engine.Behaviour
---@field InitPipeLineNotify fun(obj: boolean)
---@field IsAlive boolean
---@field KLuaExt string
---@field LuaDevPath string
---@field LuaDevPathRelative string
---@field LuaUpdate fun(arg1: number, arg2: number)
---@field UpdateEvent HostEvent
---@overload fun(): Orvik.LuaAdapter
Orvik.LuaAdapter = {}

---@param go Engine.SceneObject
---@param tab Orvik.Lua.LuaTable
---@param com Engine.Component
---@param indexKey string
function Orvik.LuaAdapter.BindUICallback(go, tab, com, indexKey) end

---@param eventId integer
---@param go? Engine.SceneObject
---@param param? table<string, string>
function Orvik.LuaAdapter.CS2LuaEvent(eventId, go, param) end

---@return Orvik.Lua.LuaEnv
function Orvik.LuaAdapter.GetLuaEnv() end

---@param go Engine.SceneObject
---@return string
function Orvik.LuaAdapter.GetLuaFilePathInEditor(go) end

---@param go Engine.SceneObject
---@return Orvik.Lua.LuaTable
function Orvik.LuaAdapter.GetLuaModule(go) end

---@param trans Engine.Transform
---@param key string
---@return Orvik.Lua.LuaTable
function Orvik.LuaAdapter.GetLuaModuleParentContainsKey(trans, key) end

---@param go Engine.SceneObject
---@return string
function Orvik.LuaAdapter.GetRelatedTemplateAssetPath(go) end

function Orvik.LuaAdapter.InitAssetPipeline() end

function Orvik.LuaAdapter.InitLuaEventBridage() end

---@param scriptName string
---@param func? string
---@return any[]
function Orvik.LuaAdapter.LoadScript(scriptName, func) end

---@param checkOverride boolean
function Orvik.LuaAdapter.LuaLoaderCheckOverride(checkOverride) end

---@param luaRef Orvik.IClearLuaRef
function Orvik.LuaAdapter.RegisterClearLuaRef(luaRef) end

function Orvik.LuaAdapter.Restart() end

---@param luaRef Orvik.IClearLuaRef
function Orvik.LuaAdapter.UnregisterClearLuaRef(luaRef) end

---@class Orvik.LuaBehaviour : Engine.Behaviour
---@field luaFileRef Orvik.AssetReferenceLua
---@field luaInjections Orvik.ComponentRef[]
---@overload fun(): Orvik.LuaBehaviour
Orvik.LuaBehaviour = {}

function Orvik.LuaBehaviour:ClearLuaRef() end

---@param rawget boolean
---@return Orvik.Lua.LuaTable
function Orvik.LuaBehaviour:GetOrCreateLuaModule(rawget) end

---@return string
function Orvik.LuaBehaviour:GetRelatedTemplateAssetPath() end

---@param param string
function Orvik.LuaBehaviour:OnAnimationEvent(param) end

---@class Orvik.LuaConsole
Orvik.LuaConsole = {}

---@param line string
function Orvik.LuaConsole.WriteLine(line) end

---@class Orvik.LuaCrypto
---@field Marker string
Orvik.LuaCrypto = {}

---@param input string
---@return string
function Orvik.LuaCrypto.Decode(input) end

---@param input string
---@return string
function Orvik.LuaCrypto.Encode(input) end

---@class Orvik.LuaDevWatcher : Engine.Behaviour
---@field MaxScriptBytes integer
---@field PendingCount integer
---@field QuietPeriod any
---@overload fun(): Orvik.LuaDevWatcher
Orvik.LuaDevWatcher = {}

---@class Orvik.LuaHttp : Engine.Behaviour
---@field MaxBodyLength integer
---@overload fun(): Orvik.LuaHttp
Orvik.LuaHttp = {}

---@param handle integer
function Orvik.LuaHttp:CancelCallback(handle) end

---@param url string
---@param success fun(obj: any)
---@param fail fun(arg1: string, arg2: integer)
---@param timeout? integer
---@param param? table<string, string>
---@return integer
function Orvik.LuaHttp:Get(url, success, fail, timeout, param) end

---@param url string
---@param success fun(obj: any)
---@param fail fun(arg1: string, arg2: integer)
---@return integer
function Orvik.LuaHttp:GetSprite(url, success, fail) end

---@param url string
---@param success fun(obj: any)
---@param fail fun(arg1: string, arg2: integer)
---@param param table<string, string>
---@param timeout? integer
---@return integer
function Orvik.LuaHttp:Post(url, success, fail, param, timeout) end

---@class Orvik.LuaIndexDataSource : Orvik.ScrollDataSource
---@overload fun(): Orvik.LuaIndexDataSource
Orvik.LuaIndexDataSource = {}

---@param cell Engine.Transform
---@param index integer
function Orvik.LuaIndexDataSource:ProvideData(cell, index) end

---@class Orvik.LuaList
---@field Count integer
---@field IsReadOnly boolean
---@field Table Orvik.Lua.LuaTable
---@overload fun(table: Orvik.Lua.LuaTable): Orvik.LuaList
Orvik.LuaList = {}

---@param table Orvik.Lua.LuaTable
---@return Orvik.LuaList
function Orvik.LuaList.TryWrap(table) end

---@param item any
function Orvik.LuaList:Add(item) end

function Orvik.LuaList:Clear() end

---@param item any
---@return boolean
function Orvik.LuaList:Contains(item) end

---@param array any[]
---@param arrayIndex integer
function Orvik.LuaList:CopyTo(array, arrayIndex) end

function Orvik.LuaList:Dispose() end

---@return any
function Orvik.LuaList:GetEnumerator() end

---@param item any
---@return integer
function Orvik.LuaList:IndexOf(item) end

---@param index integer
---@param item any
function Orvik.LuaList:Insert(index, item) end

---@param item any
---@return boolean
function Orvik.LuaList:Remove(item) end

---@param index integer
function Orvik.LuaList:RemoveAt(index) end

---@class Orvik.LuaScrambleSettings
---@field Addend integer
---@field Cap integer
---@field Default Orvik.LuaScrambleSettings
---@field SeedPhrase string
---@field Suffix string
---@overload fun(seedPhrase: string, suffix: string, cap: integer, addend: integer): Orvik.LuaScrambleSettings
Orvik.LuaScrambleSettings = {}

---@class Orvik.LuaScriptLoader
---@field CheckOverride boolean
---@field DevPath string
---@field LoadedModules string[]
---@overload fun(luaDevPath: string, luaExt: string): Orvik.LuaScriptLoader
Orvik.LuaScriptLoader = {}

---@param luaref Orvik.AssetReferenceLua
---@return string
function Orvik.LuaScriptLoader.GetLuaFilePath(luaref) end

---@param moduleName string
---@return string
function Orvik.LuaScriptLoader:DescribeMiss(moduleName) end

---@param filepath string
---@return string
---@return string
function Orvik.LuaScriptLoader:Loader(filepath) end

---@param moduleName string
---@return string
function Orvik.LuaScriptLoader:SourcePathOf(moduleName) end

---@class Orvik.LuaUtils
Orvik.LuaUtils = {}

---@param addedChar string
---@return boolean
function Orvik.LuaUtils.BeEmoji(addedChar) end

---@param e any
---@return integer
function Orvik.LuaUtils.EnumToInt(e) end

---@return string
function Orvik.LuaUtils.GetAndroidID() end

---@return string
function Orvik.LuaUtils.GetCountryCode() end

---@return string
function Orvik.LuaUtils.GetDeviceIDSafe() end

---@param address string
---@return string
function Orvik.LuaUtils.GetHostAddresses(address) end

---@return string
function Orvik.LuaUtils.GetIDFV() end

---@return string
function Orvik.LuaUtils.GetMacAddress() end

---@param go Engine.SceneObject
---@param uiCamera Engine.Camera
---@param designW number
---@param designH number
---@param matchWH? number
---@param rmode? integer
---@return Engine.UI.Canvas
function Orvik.LuaUtils.InitCanvasComponent(go, uiCamera, designW, designH, matchWH, rmode) end

---@param str string
---@param pattern string
---@return boolean
function Orvik.LuaUtils.IsRegMatch(str, pattern) end

---@param obj any
---@param type table
---@return boolean
function Orvik.LuaUtils.IsTypeOf(obj, type) end

---@param enumVal any
---@return string
function Orvik.LuaUtils.ObjectToString(enumVal) end

---@return boolean
---@return boolean
---@return boolean
function Orvik.LuaUtils.RuntimeType() end

---@param msg string
---@param viewName string
---@param duration? number
function Orvik.LuaUtils.ShowEditorTip(msg, viewName, duration) end

---@class Orvik.LuaVMInspect
Orvik.LuaVMInspect = {}

---@param luaEnv Orvik.Lua.LuaEnv
function Orvik.LuaVMInspect.DumpLuaFunRefByCsharp(luaEnv) end

---@param waitCSFinalizer? boolean
function Orvik.LuaVMInspect.FullGC(waitCSFinalizer) end

---@param waitFinalizer? boolean
function Orvik.LuaVMInspect.HostGC(waitFinalizer) end

function Orvik.LuaVMInspect.LuaGC() end

function Orvik.LuaVMInspect.MemoryLeakCheck() end

---@return string
function Orvik.LuaVMInspect.MemoryLeakReport() end

function Orvik.LuaVMInspect.ResourcesUnloadUnusedAssets() end

function Orvik.LuaVMInspect.StartMemoryLeakCheck() end

function Orvik.LuaVMInspect.UnloadUnusedAssets() end

---@class Orvik.OtherEx
Orvik.OtherEx = {}

---@param bounds Engine.Bounds
---@param ray Engine.Ray
---@return boolean
---@return Engine.Vector3
function Orvik.OtherEx.IntersectRayReturnPt(bounds, ray) end

---@class Orvik.ParallaxLayers : Engine.Behaviour
---@field BaseDistance number
---@field battlePos Orvik.SetBattlePos
---@field cameraSetup Engine.Transform
---@field designHeight number
---@field layerInfos Orvik.LayerInfo[]
---@field pitch number
---@field refCamaraName string
---@overload fun(): Orvik.ParallaxLayers
Orvik.ParallaxLayers = {}

---@param designHeight number
---@param fieldOfView number
---@return number
function Orvik.ParallaxLayers.BaseDistanceFor(designHeight, fieldOfView) end

---@class Orvik.PlatformServices
---@field Android Orvik.IAndroidActivity
---@field Device Orvik.IDevicePlatform
---@field Ios Orvik.IIosDevice
---@field Keyboard Orvik.ISoftKeyboard
Orvik.PlatformServices = {}

---@class Orvik.PoolSortGroupFix : Engine.Behaviour
---@overload fun(): Orvik.PoolSortGroupFix
Orvik.PoolSortGroupFix = {}

---@class Orvik.ProfilerHelper
---@field Development boolean
---@field FrameSampler Engine.IFrameSampler
---@field LastFrame Orvik.ProfilerSample[]
Orvik.ProfilerHelper = {}

---@param id integer
---@overload fun(id: integer, name: string)
function Orvik.ProfilerHelper.BeginSample(id) end

---@return Orvik.ProfilerSample[]
function Orvik.ProfilerHelper.EndFrame() end

function Orvik.ProfilerHelper.EndSample() end

function Orvik.ProfilerHelper.StartProfileLua() end

function Orvik.ProfilerHelper.StopProfileLua() end

---@class Orvik.ProfilerSample
---@field Calls integer
---@field Milliseconds number
---@field Name string
---@overload fun(): Orvik.ProfilerSample
---@overload fun(Name: string, Milliseconds: number, Calls: integer): Orvik.ProfilerSample
Orvik.ProfilerSample = {}

---@return string
---@return number
---@return integer
function Orvik.ProfilerSample:Deconstruct() end

---@param other Orvik.ProfilerSample
---@return boolean
function Orvik.ProfilerSample:Equals(other) end

---@enum Orvik.PushDependencyStatus
Orvik.PushDependencyStatus = {
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}

---@class Orvik.PushMessage
---@field Data table<string, string>
---@field From string
---@overload fun(From: string, Data: table<string, string>): Orvik.PushMessage
Orvik.PushMessage = {}

---@return string
---@return table<string, string>
function Orvik.PushMessage:Deconstruct() end

---@param other Orvik.PushMessage
---@return boolean
function Orvik.PushMessage:Equals(other) end

---@class Orvik.PushMessageEventArgs
---@field Message Orvik.PushMessage
---@overload fun(message: Orvik.PushMessage): Orvik.PushMessageEventArgs
Orvik.PushMessageEventArgs = {}

---@class Orvik.PushTokenEventArgs
---@field Token string
---@overload fun(token: string): Orvik.PushTokenEventArgs
Orvik.PushTokenEventArgs = {}

---@class Orvik.RayCastTarget : Engine.UI.MaskableGraphic
---@overload fun(): Orvik.RayCastTarget
Orvik.RayCastTarget = {}

---@class Orvik.RecyclingScrollList : Engine.UI.LoopScrollList
---@field UpdateCell fun(arg1: Engine.Transform, arg2: Orvik.Lua.LuaTable, arg3: integer)
---@field cellPool Orvik.ScrollCellPool
---@field dataSource Orvik.ScrollDataSource
---@field objectsToFill any[]
Orvik.RecyclingScrollList = {}

function Orvik.RecyclingScrollList:ClearCells() end

function Orvik.RecyclingScrollList:ClearLuaRef() end

---@return integer
function Orvik.RecyclingScrollList:GetTotalCount() end

---@return string
function Orvik.RecyclingScrollList:InferCellLuaClsName() end

---@param count integer
---@param delayOneFrame boolean
function Orvik.RecyclingScrollList:ReloadData(count, delayOneFrame) end

---@param index integer
---@param speed number
function Orvik.RecyclingScrollList:SrollToCell(index, speed) end

---@return Engine.Vector2
function Orvik.RecyclingScrollList:ViewportSize() end

---@class Orvik.SDKManager
---@field AdvType string
---@field Enabled boolean
---@field LoginSdkBeforePlay boolean
---@field SdkType integer
Orvik.SDKManager = {}

function Orvik.SDKManager.Cleanup() end

---@param role table<string, string>
function Orvik.SDKManager.EvCreateRole(role) end

---@param evName string
---@param param table<string, string>
function Orvik.SDKManager.EvCustom(evName, param) end

---@param role table<string, string>
function Orvik.SDKManager.EvRoleEnterGame(role) end

---@param role table<string, string>
function Orvik.SDKManager.EvRoleUpdate(role) end

---@param msg string
function Orvik.SDKManager.Log(msg) end

function Orvik.SDKManager.ReqExit() end

function Orvik.SDKManager.ReqInit() end

---@param param table<string, string>
function Orvik.SDKManager.ReqLogin(param) end

---@param param table<string, string>
function Orvik.SDKManager.ReqLogout(param) end

---@return boolean
function Orvik.SDKManager.ReqShowExitConfirm() end

---@param callback fun(obj: table<string, string>)
function Orvik.SDKManager.SetCallbackFunc(callback) end

---@class Orvik.SafeAreaLimiter : Engine.Behaviour
---@overload fun(): Orvik.SafeAreaLimiter
Orvik.SafeAreaLimiter = {}

---@param safeArea Engine.Rect
---@param pixels Engine.Rect
---@param orientation Engine.ScreenOrientation
---@param onlyNotchShrink boolean
---@return any
---@return boolean
function Orvik.SafeAreaLimiter.Anchors(safeArea, pixels, orientation, onlyNotchShrink) end

function Orvik.SafeAreaLimiter:ApplySafeArea() end

---@class Orvik.SceneObjectEx
Orvik.SceneObjectEx = {}

---@param go Engine.SceneObject
---@param triggerType Engine.UI.EventTriggerType
---@param action fun(obj: Engine.UI.BaseEventData)
---@return any
function Orvik.SceneObjectEx.AddEventTrigger(go, triggerType, action) end

---@param sp Engine.Sprite
---@param parent Engine.Transform
---@param x number
---@param y number
---@param z number
function Orvik.SceneObjectEx.CreateSprite(sp, parent, x, y, z) end

---@param objName string
---@param comType table
---@return Engine.Component
function Orvik.SceneObjectEx.FindComponentByName(objName, comType) end

---@param tagName string
---@param comType table
---@return Engine.Component
function Orvik.SceneObjectEx.FindComponentByTag(tagName, comType) end

---@param go Engine.SceneObject
---@param type table
---@return Engine.Component
function Orvik.SceneObjectEx.GetOrAddCompoent(go, type) end

---@param go Engine.SceneObject
---@return Engine.SceneObject
function Orvik.SceneObjectEx.KeepAcrossSceneLoads(go) end

---@param go Engine.SceneObject
---@param parent Engine.SceneObject
---@param resetTrs boolean
---@param worldPosStay boolean
---@overload fun(go: Engine.SceneObject, parentTrans: Engine.Transform, resetTrs: boolean, worldPosStay: boolean)
function Orvik.SceneObjectEx.SetParent(go, parent, resetTrs, worldPosStay) end

---@param text Engine.UI.Text
---@param str string
function Orvik.SceneObjectEx.SetText(text, str) end

---@class Orvik.ScreenStateMonitor : Engine.Behaviour
---@field SafeAreaEvent HostEvent
---@overload fun(): Orvik.ScreenStateMonitor
Orvik.ScreenStateMonitor = {}

---@enum Orvik.ScrollAlignment
Orvik.ScrollAlignment = {
    Upper = 0,
    Middle = 1,
    Lower = 2,
}

---@class Orvik.ScrollCellPool
---@field CachedCount integer
---@field cellTemplate Engine.SceneObject
---@overload fun(): Orvik.ScrollCellPool
Orvik.ScrollCellPool = {}

---@return Engine.SceneObject
function Orvik.ScrollCellPool:GetObject() end

---@param cell Engine.Transform
function Orvik.ScrollCellPool:ReturnObject(cell) end

---@param cacheRoot Engine.Transform
function Orvik.ScrollCellPool:init(cacheRoot) end

---@class Orvik.ScrollDataSource
---@field UpdateCell fun(arg1: Engine.Transform, arg2: Orvik.Lua.LuaTable, arg3: integer)
Orvik.ScrollDataSource = {}

---@param cell Engine.Transform
---@param index integer
function Orvik.ScrollDataSource:ProvideData(cell, index) end

---@class Orvik.ScrollHelper
---@field BgClr Engine.Color
---@field ScrollMaskClr Engine.Color
---@field ScrollMaskClrSel Engine.Color
Orvik.ScrollHelper = {}

---@class Orvik.SetBattlePos : Engine.Behaviour
---@field AnchorsPerSide integer
---@field projectTrans Engine.Transform[]
---@field xExpand number
---@field xInitOffst number
---@field xInterval number
---@field yInterval number
---@field yOffset number
---@overload fun(): Orvik.SetBattlePos
Orvik.SetBattlePos = {}

---@param cameraPos Engine.Vector3
---@param point Engine.Vector3
---@param floorHeight number
---@return Engine.Vector3
function Orvik.SetBattlePos.FloorPoint(cameraPos, point, floorHeight) end

---@param i integer
---@return Engine.Vector3
function Orvik.SetBattlePos:AnchorPosition(i) end

---@param cameraPos Engine.Vector3
function Orvik.SetBattlePos:Make2Floor(cameraPos) end

function Orvik.SetBattlePos:Setup() end

---@class Orvik.ShippedBundleList
---@field Bundles table<string, Orvik.ShippedBundleList.Entry>
---@field MaxChars integer
---@field Version integer
---@field VersionProblem string
Orvik.ShippedBundleList = {}

---@param text string
---@param source string
---@return Orvik.ShippedBundleList
function Orvik.ShippedBundleList.Parse(text, source) end

---@class Orvik.ShippedBundleList.Entry
---@field Hash string
---@field LocalName string
---@overload fun(): Orvik.ShippedBundleList.Entry
---@overload fun(LocalName: string, Hash: string): Orvik.ShippedBundleList.Entry
Orvik.ShippedBundleList.Entry = {}

---@return string
---@return string
function Orvik.ShippedBundleList.Entry:Deconstruct() end

---@param other Orvik.ShippedBundleList.Entry
---@return boolean
function Orvik.ShippedBundleList.Entry:Equals(other) end

---@class Orvik.SignInConfiguration
---@field RequestIdToken boolean
---@field UseGameSignIn boolean
---@field WebClientId string
---@overload fun(): Orvik.SignInConfiguration
Orvik.SignInConfiguration = {}

---@class Orvik.SignInException
---@field Status Orvik.SignInStatus
---@overload fun(status: Orvik.SignInStatus, message: string, inner?: any): Orvik.SignInException
Orvik.SignInException = {}

---@enum Orvik.SignInStatus
Orvik.SignInStatus = {
    Success = 0,
    SignInRequired = 4,
    InvalidAccount = 5,
    NetworkError = 7,
    InternalError = 8,
    DeveloperError = 10,
    Error = 13,
    Interrupted = 14,
    Timeout = 15,
}

---@class Orvik.SignInUser
---@field DisplayName string
---@field IdToken string
---@field UserId string
---@overload fun(UserId: string, DisplayName: string, IdToken: string): Orvik.SignInUser
Orvik.SignInUser = {}

---@return string
---@return string
---@return string
function Orvik.SignInUser:Deconstruct() end

---@param other Orvik.SignInUser
---@return boolean
function Orvik.SignInUser:Equals(other) end

---@class Orvik.SkeletonEx
Orvik.SkeletonEx = {}

---@param anim Engine.Skeletal.SkeletalImage
---@param slotName string
---@param visible boolean
---@overload fun(anim: Engine.Skeletal.SkeletalRenderer, slotName: string, visible: boolean)
function Orvik.SkeletonEx.SetSlotVisible(anim, slotName, visible) end

---@param trackEntry Engine.Skeletal.TrackEntry
---@param table Orvik.Lua.LuaTable
function Orvik.SkeletonEx.SetupAllEvents(trackEntry, table) end

---@class Orvik.SocialAccessToken
---@field TokenString string
---@field UserId string
---@overload fun(UserId: string, TokenString: string): Orvik.SocialAccessToken
Orvik.SocialAccessToken = {}

---@return string
---@return string
function Orvik.SocialAccessToken:Deconstruct() end

---@param other Orvik.SocialAccessToken
---@return boolean
function Orvik.SocialAccessToken:Equals(other) end

---@class Orvik.SocialLoginResult
---@field AccessToken Orvik.SocialAccessToken
---@field Cancelled boolean
---@field Error string
---@overload fun(Cancelled: boolean, Error: string, AccessToken: Orvik.SocialAccessToken): Orvik.SocialLoginResult
Orvik.SocialLoginResult = {}

---@return boolean
---@return string
---@return Orvik.SocialAccessToken
function Orvik.SocialLoginResult:Deconstruct() end

---@param other Orvik.SocialLoginResult
---@return boolean
function Orvik.SocialLoginResult:Equals(other) end

---@class Orvik.SpriteOutline : Engine.Behaviour
---@field ColorMuliplyerId integer
---@field OutlineColorId integer
---@field OutlineSizeId integer
---@field colorMultiplier Engine.Vector4
---@field outlineColor Engine.Color
---@field outlineMat Engine.Material
---@field outlineSize number
---@overload fun(): Orvik.SpriteOutline
Orvik.SpriteOutline = {}

---@class Orvik.StretchBillboardFix : Engine.Behaviour
---@field psRenderers Engine.Particles.ParticleSystemRenderer[]
---@overload fun(): Orvik.StretchBillboardFix
Orvik.StretchBillboardFix = {}

---@param isLeft boolean
function Orvik.StretchBillboardFix:SetLengthScale(isLeft) end

---@class Orvik.StringEx
Orvik.StringEx = {}

---@param sb any
---@return any
---@overload fun(sb: any, str: string): any
function Orvik.StringEx.AppendLineAsWin(sb) end

---@class Orvik.SyncAddressable
---@field Ready boolean
Orvik.SyncAddressable = {}

function Orvik.SyncAddressable.InitDone() end

---@param key any
---@param parent? Engine.Transform
---@param instantiateInWorldSpace? boolean
---@return Engine.SceneObject
function Orvik.SyncAddressable.Instantiate(key, parent, instantiateInWorldSpace) end

---@class Orvik.SyncBundleProvider : Orvik.Content.AssetBundleProvider
---@overload fun(): Orvik.SyncBundleProvider
Orvik.SyncBundleProvider = {}

---@param providerInterface Orvik.Content.ProvideHandle
function Orvik.SyncBundleProvider:Provide(providerInterface) end

---@class Orvik.SyncBundleProvider.SyncAssetBundleResource
---@overload fun(): Orvik.SyncBundleProvider.SyncAssetBundleResource
Orvik.SyncBundleProvider.SyncAssetBundleResource = {}

function Orvik.SyncBundleProvider.SyncAssetBundleResource:Dispose() end

---@return Orvik.Content.AssetBundle
function Orvik.SyncBundleProvider.SyncAssetBundleResource:GetAssetBundle() end

---@param provideHandle Orvik.Content.ProvideHandle
function Orvik.SyncBundleProvider.SyncAssetBundleResource:Start(provideHandle) end

---@class Orvik.SyncBundledAssetProvider : Orvik.Content.BundledAssetProvider
---@overload fun(): Orvik.SyncBundledAssetProvider
Orvik.SyncBundledAssetProvider = {}

---@param provideHandle Orvik.Content.ProvideHandle
function Orvik.SyncBundledAssetProvider:Provide(provideHandle) end

---@class Orvik.SyncBundledAssetProvider.InternalOp
---@overload fun(): Orvik.SyncBundledAssetProvider.InternalOp
Orvik.SyncBundledAssetProvider.InternalOp = {}

---@param results any[]
---@return Orvik.Content.AssetBundle
function Orvik.SyncBundledAssetProvider.InternalOp:LoadBundleFromDependecies(results) end

---@param provideHandle Orvik.Content.ProvideHandle
function Orvik.SyncBundledAssetProvider.InternalOp:Start(provideHandle) end

---@class Orvik.TailorParticle : Engine.Behaviour
---@field corners Engine.Vector3[]
---@field mask Engine.UI.RectMask
---@field material Engine.Material
---@overload fun(): Orvik.TailorParticle
Orvik.TailorParticle = {}

function Orvik.TailorParticle:SetClip() end

function Orvik.TailorParticle:Setup() end

---@class Orvik.TcpClient
---@field ConnectHandler fun()
---@field DefaultMaxBodyLength integer
---@field ErrHandler fun(obj: string)
---@field LastMsgIndex integer
---@field MaxBodyLength integer
---@field MaxUnzippedLength integer
---@field MsgHanderFunc Orvik.Lua.LuaFunctionRef
---@field PullSendMsgFunc Orvik.Lua.LuaFunctionRef
---@overload fun(): Orvik.TcpClient
Orvik.TcpClient = {}

function Orvik.TcpClient:CloseSocket() end

---@param iporhost string
---@param port integer
---@param disableNagle? boolean
function Orvik.TcpClient:Connect(iporhost, port, disableNagle) end

function Orvik.TcpClient:DisConnect() end

function Orvik.TcpClient:Dispose() end

---@return integer
function Orvik.TcpClient:GetParam() end

---@param msgid integer
---@param msgLen integer
function Orvik.TcpClient:Send(msgid, msgLen) end

---@param a integer
---@param b integer
---@param m integer
---@param x integer
function Orvik.TcpClient:SetParam(a, b, m, x) end

---@class Orvik.TextSizeAdapter : Engine.UI.UIBehaviour
---@field borderSize Engine.Vector2
---@field parentRect Engine.UI.UIRect
---@overload fun(): Orvik.TextSizeAdapter
Orvik.TextSizeAdapter = {}

---@param alignment Engine.UI.TextAnchor
---@return Engine.Vector2
function Orvik.TextSizeAdapter.AlignmentPoint(alignment) end

---@class Orvik.TilemapEx
Orvik.TilemapEx = {}

---@param tilemap Engine.Tilemaps.Tilemap
---@param tilePos Engine.Vector3Int
---@param tx number
---@param ty number
---@param tz number
---@param rx number
---@param ry number
---@param rz number
---@param sx number
---@param sy number
---@param sz number
function Orvik.TilemapEx.SetTileTRS(tilemap, tilePos, tx, ty, tz, rx, ry, rz, sx, sy, sz) end

---@class Orvik.TimeScale
---@field Factor1 number
---@field Factor2 number
---@field Locked boolean
Orvik.TimeScale = {}

---@param timeScale number
function Orvik.TimeScale.LockTimeScale(timeScale) end

---@param val number
function Orvik.TimeScale.TimeScale1(val) end

---@param val number
function Orvik.TimeScale.TimeScale2(val) end

function Orvik.TimeScale.UnlockTimeScale() end

function Orvik.TimeScale.UpdateTimeScale() end

---@class Orvik.TransformEx
Orvik.TransformEx = {}

---@param transform Engine.Transform
function Orvik.TransformEx.DestroyChildren(transform) end

---@param transform Engine.Transform
function Orvik.TransformEx.DestroyChildrenImmediate(transform) end

---@param orgTrans Engine.Transform
---@param otherTrans Engine.Transform
function Orvik.TransformEx.Exchange(orgTrans, otherTrans) end

---@param t Engine.Transform
function Orvik.TransformEx.FlipPostive(t) end

---@param t Engine.Transform
function Orvik.TransformEx.FlipX(t) end

---@param t Engine.Transform
function Orvik.TransformEx.FlipXY(t) end

---@param t Engine.Transform
function Orvik.TransformEx.FlipXYZ(t) end

---@param t Engine.Transform
function Orvik.TransformEx.FlipXZ(t) end

---@param t Engine.Transform
function Orvik.TransformEx.FlipY(t) end

---@param t Engine.Transform
function Orvik.TransformEx.FlipYZ(t) end

---@param t Engine.Transform
function Orvik.TransformEx.FlipZ(t) end

---@param transform Engine.Transform
---@return Engine.Transform[]
function Orvik.TransformEx.GetChildren(transform) end

---@param rect Engine.UI.UIRect
---@return number
function Orvik.TransformEx.GetHeight(rect) end

---@param rect Engine.UI.UIRect
---@return number
function Orvik.TransformEx.GetWith(rect) end

---@param trans Engine.UI.UIRect
---@return Engine.Bounds
function Orvik.TransformEx.GetWorldBounds(trans) end

---@param a Engine.UI.UIRect
---@param b Engine.UI.UIRect
---@return boolean
function Orvik.TransformEx.Intersects(a, b) end

---@param t Engine.Transform
function Orvik.TransformEx.ResetLocalPosition(t) end

---@param t Engine.Transform
function Orvik.TransformEx.ResetLocalRotation(t) end

---@param t Engine.Transform
function Orvik.TransformEx.ResetLocalTRS(t) end

---@param t Engine.Transform
function Orvik.TransformEx.ResetPosition(t) end

---@param t Engine.Transform
function Orvik.TransformEx.ResetRotation(t) end

---@param t Engine.Transform
function Orvik.TransformEx.ResetScale(t) end

---@param t Engine.Transform
function Orvik.TransformEx.ResetTRS(t) end

---@param t Engine.Transform
---@param angle number
function Orvik.TransformEx.RotateAroundX(t, angle) end

---@param t Engine.Transform
---@param angle number
function Orvik.TransformEx.RotateAroundY(t, angle) end

---@param t Engine.Transform
---@param angle number
function Orvik.TransformEx.RotateAroundZ(t, angle) end

---@param t Engine.Transform
---@param x number
function Orvik.TransformEx.ScaleByX(t, x) end

---@param t Engine.Transform
---@param r number
---@overload fun(t: Engine.Transform, x: number, y: number)
function Orvik.TransformEx.ScaleByXY(t, r) end

---@param t Engine.Transform
---@param r number
---@overload fun(t: Engine.Transform, x: number, y: number, z: number)
function Orvik.TransformEx.ScaleByXYZ(t, r) end

---@param t Engine.Transform
---@param r number
---@overload fun(t: Engine.Transform, x: number, z: number)
function Orvik.TransformEx.ScaleByXZ(t, r) end

---@param t Engine.Transform
---@param y number
function Orvik.TransformEx.ScaleByY(t, y) end

---@param t Engine.Transform
---@param r number
---@overload fun(t: Engine.Transform, y: number, z: number)
function Orvik.TransformEx.ScaleByYZ(t, r) end

---@param t Engine.Transform
---@param z number
function Orvik.TransformEx.ScaleByZ(t, z) end

---@param trans Engine.UI.UIRect
---@param uiCam Engine.Camera
---@param screenPt Engine.Vector2
---@return boolean
---@return Engine.Vector3
function Orvik.TransformEx.ScreenPtIntersectWithBorder(trans, uiCam, screenPt) end

---@param transform Engine.Transform
---@return Orvik.TransformWalk
function Orvik.TransformEx.SelfAndAllChildren(transform) end

---@param rect Engine.UI.UIRect
---@param x number
---@param y number
function Orvik.TransformEx.SetAnchoredPos(rect, x, y) end

---@param rect Engine.UI.UIRect
---@param x number
function Orvik.TransformEx.SetAnchoredPosX(rect, x) end

---@param rect Engine.UI.UIRect
---@param y number
function Orvik.TransformEx.SetAnchoredPosY(rect, y) end

---@param t Engine.Transform
---@param towrardRight boolean
function Orvik.TransformEx.SetDirectionX(t, towrardRight) end

---@param t Engine.Transform
---@param towrardUp boolean
function Orvik.TransformEx.SetDirectionY(t, towrardUp) end

---@param t Engine.Transform
---@param towrardForward boolean
function Orvik.TransformEx.SetDirectionZ(t, towrardForward) end

---@param rect Engine.UI.UIRect
---@param h number
function Orvik.TransformEx.SetHeight(rect, h) end

---@param t Engine.Transform
---@param angle number
function Orvik.TransformEx.SetLocalRotationX(t, angle) end

---@param t Engine.Transform
---@param angle number
function Orvik.TransformEx.SetLocalRotationY(t, angle) end

---@param t Engine.Transform
---@param angle number
function Orvik.TransformEx.SetLocalRotationZ(t, angle) end

---@param t Engine.Transform
---@param x number
function Orvik.TransformEx.SetLocalX(t, x) end

---@param t Engine.Transform
---@param x number
---@param y number
function Orvik.TransformEx.SetLocalXY(t, x, y) end

---@param t Engine.Transform
---@param x number
---@param y number
---@param z number
function Orvik.TransformEx.SetLocalXYZ(t, x, y, z) end

---@param t Engine.Transform
---@param x number
---@param z number
function Orvik.TransformEx.SetLocalXZ(t, x, z) end

---@param t Engine.Transform
---@param y number
function Orvik.TransformEx.SetLocalY(t, y) end

---@param t Engine.Transform
---@param y number
---@param z number
function Orvik.TransformEx.SetLocalYZ(t, y, z) end

---@param t Engine.Transform
---@param z number
function Orvik.TransformEx.SetLocalZ(t, z) end

---@param transform Engine.Transform
---@param parent Engine.SceneObject
---@param worldPosStay boolean
function Orvik.TransformEx.SetParent(transform, parent, worldPosStay) end

---@param transform Engine.Transform
---@param parent Engine.Transform
function Orvik.TransformEx.SetParentAndResetLocalTRS(transform, parent) end

---@param t Engine.Transform
---@param x number
---@param y number
---@param z number
---@param vecx number
---@param vecy number
---@param vecz number
function Orvik.TransformEx.SetPosAndLookAt(t, x, y, z, vecx, vecy, vecz) end

---@param t Engine.Transform
---@param x number
---@param y number
---@param z number
---@param ax number
---@param ay number
---@param az number
function Orvik.TransformEx.SetPosAndRotXYZ(t, x, y, z, ax, ay, az) end

---@param t Engine.Transform
---@param angle number
function Orvik.TransformEx.SetRotationX(t, angle) end

---@param t Engine.Transform
---@param ax number
---@param ay number
---@param az number
function Orvik.TransformEx.SetRotationXYZ(t, ax, ay, az) end

---@param t Engine.Transform
---@param angle number
function Orvik.TransformEx.SetRotationY(t, angle) end

---@param t Engine.Transform
---@param angle number
function Orvik.TransformEx.SetRotationZ(t, angle) end

---@param t Engine.Transform
---@param x number
function Orvik.TransformEx.SetScaleX(t, x) end

---@param t Engine.Transform
---@param x number
---@param y number
function Orvik.TransformEx.SetScaleXY(t, x, y) end

---@param t Engine.Transform
---@param x number
---@param y number
---@param z number
function Orvik.TransformEx.SetScaleXYZ(t, x, y, z) end

---@param t Engine.Transform
---@param x number
---@param z number
function Orvik.TransformEx.SetScaleXZ(t, x, z) end

---@param t Engine.Transform
---@param y number
function Orvik.TransformEx.SetScaleY(t, y) end

---@param t Engine.Transform
---@param y number
---@param z number
function Orvik.TransformEx.SetScaleYZ(t, y, z) end

---@param t Engine.Transform
---@param z number
function Orvik.TransformEx.SetScaleZ(t, z) end

---@param rect Engine.UI.UIRect
---@param w number
function Orvik.TransformEx.SetWidth(rect, w) end

---@param rect Engine.UI.UIRect
---@param w number
---@param h number
function Orvik.TransformEx.SetWidthAndHeight(rect, w, h) end

---@param t Engine.Transform
---@param x number
function Orvik.TransformEx.SetX(t, x) end

---@param t Engine.Transform
---@param x number
---@param y number
function Orvik.TransformEx.SetXY(t, x, y) end

---@param t Engine.Transform
---@param x number
---@param y number
---@param z number
function Orvik.TransformEx.SetXYZ(t, x, y, z) end

---@param t Engine.Transform
---@param x number
---@param z number
function Orvik.TransformEx.SetXZ(t, x, z) end

---@param t Engine.Transform
---@param y number
function Orvik.TransformEx.SetY(t, y) end

---@param t Engine.Transform
---@param y number
---@param z number
function Orvik.TransformEx.SetYZ(t, y, z) end

---@param t Engine.Transform
---@param z number
function Orvik.TransformEx.SetZ(t, z) end

---@param transform Engine.Transform
---@param sortFunction fun(arg: Engine.Transform): any
function Orvik.TransformEx.Sort(transform, sortFunction) end

---@param transform Engine.Transform
function Orvik.TransformEx.SortAlphabetically(transform) end

---@param t Engine.Transform
---@param x number
function Orvik.TransformEx.TranslateX(t, x) end

---@param t Engine.Transform
---@param x number
---@param y number
function Orvik.TransformEx.TranslateXY(t, x, y) end

---@param t Engine.Transform
---@param x number
---@param y number
---@param z number
function Orvik.TransformEx.TranslateXYZ(t, x, y, z) end

---@param t Engine.Transform
---@param x number
---@param z number
function Orvik.TransformEx.TranslateXZ(t, x, z) end

---@param t Engine.Transform
---@param y number
function Orvik.TransformEx.TranslateY(t, y) end

---@param t Engine.Transform
---@param y number
---@param z number
function Orvik.TransformEx.TranslateYZ(t, y, z) end

---@param t Engine.Transform
---@param z number
function Orvik.TransformEx.TranslateZ(t, z) end

---@param trans Engine.Transform
---@param rule fun(arg: Engine.Transform): boolean
---@return Engine.Transform
function Orvik.TransformEx.TraverseUpUntil(trans, rule) end

---@param trans Engine.Transform
---@param parent Engine.Transform
---@param fallbackRoot boolean
---@return Engine.Transform
function Orvik.TransformEx.TraverseUpUntilMeetParent(trans, parent, fallbackRoot) end

---@param t Engine.Transform
---@param targetWpos Engine.Vector3
function Orvik.TransformEx.XLookAt(t, targetWpos) end

---@class Orvik.TransformWalk
---@overload fun(root: Engine.Transform): Orvik.TransformWalk
Orvik.TransformWalk = {}

---@return Orvik.TransformWalk.Enumerator
function Orvik.TransformWalk:GetEnumerator() end

---@class Orvik.TransformWalk.Enumerator
---@field Current Engine.Transform
---@overload fun(root: Engine.Transform): Orvik.TransformWalk.Enumerator
Orvik.TransformWalk.Enumerator = {}

function Orvik.TransformWalk.Enumerator:Dispose() end

---@return boolean
function Orvik.TransformWalk.Enumerator:MoveNext() end

function Orvik.TransformWalk.Enumerator:Reset() end

---@class Orvik.TutorialNode : Engine.Behaviour
---@field nodeTagId integer
---@field rect Engine.UI.UIRect
---@overload fun(): Orvik.TutorialNode
Orvik.TutorialNode = {}

---@class Orvik.TweenEx
Orvik.TweenEx = {}

---@param target Engine.TextMesh
---@param endValue Engine.Color
---@param duration number
---@return any
---@overload fun(target: Engine.PropertyBlock, endValue: Engine.Color, propertyId: integer, render: Engine.Renderer, duration: number): any
function Orvik.TweenEx.DOColor(target, endValue, duration) end

---@param target Engine.PropertyBlock
---@param complete boolean
---@return integer
function Orvik.TweenEx.DOKill(target, complete) end

---@param trans Engine.Transform
---@param path Engine.Vector3[]
---@param duration number
---@param resolution integer
---@param waypointChangeCB fun(obj: integer)
---@return Engine.Tweening.PathTween
function Orvik.TweenEx.DoPathLinear(trans, path, duration, resolution, waypointChangeCB) end

---@param trans Engine.Transform
---@param path Engine.Vector3[]
---@param duration number
---@param resolution integer
---@return Engine.Tweening.PathTween
function Orvik.TweenEx.DoPathLinearWithFlipX(trans, path, duration, resolution) end

---@param t any
---@param clr Engine.Color
---@param setImmediately boolean
---@param isRelative boolean
---@return any
function Orvik.TweenEx.FromColor(t, clr, setImmediately, isRelative) end

---@class Orvik.TypeWriterEffect : Engine.Behaviour
---@field IsActive boolean
---@field charsPerSecond integer
---@field finishCallback fun()
---@field m_autoScroll boolean
---@overload fun(): Orvik.TypeWriterEffect
Orvik.TypeWriterEffect = {}

function Orvik.TypeWriterEffect:OnFinish() end

function Orvik.TypeWriterEffect:OnStart() end

function Orvik.TypeWriterEffect:ReloadText() end

---@class Orvik.UICtrlEx
Orvik.UICtrlEx = {}

---@param dropdown Engine.UI.Dropdown
---@param options string[]
---@param clearOld boolean
function Orvik.UICtrlEx.AddOptions4Lua(dropdown, options, clearOld) end

---@class Orvik.UdpNet
---@field BufSize integer
---@field RecvCallback fun(arg1: string, arg2: string, arg3: integer)
---@overload fun(): Orvik.UdpNet
Orvik.UdpNet = {}

---@param address string
---@param port integer
function Orvik.UdpNet:Client(address, port) end

function Orvik.UdpNet:Dispose() end

---@return boolean
function Orvik.UdpNet:IsValid() end

---@param text string
function Orvik.UdpNet:Send(text) end

---@param address string
---@param port integer
function Orvik.UdpNet:Server(address, port) end

---@param sendTimeout integer
---@param recvTimeout integer
function Orvik.UdpNet:SetTimeout(sendTimeout, recvTimeout) end

---@class Orvik.VerticalRecyclingScrollList : Orvik.RecyclingScrollList
---@overload fun(): Orvik.VerticalRecyclingScrollList
Orvik.VerticalRecyclingScrollList = {}

---@return Engine.SceneObject
function Orvik.VerticalRecyclingScrollList:GetLastVisibleItem() end

---@class Orvik.ZipUtil
Orvik.ZipUtil = {}

---@param inBytes string
---@return string
function Orvik.ZipUtil.GZipBytes(inBytes) end

---@param inBytes string
---@return string
function Orvik.ZipUtil.UnGZipBytes(inBytes) end

