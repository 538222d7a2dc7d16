namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>One user line of a conversation with a server-driven character, and the character's reply.</summary>
public static class AIChat
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public AIChatRequest? AIChatRequest = new();

        public void SetDramaId(int dramaId) => AIChatRequest!.drama_id = dramaId;

        public void SetConversationId(string? conversationId) => AIChatRequest!.conversation_id = conversationId;

        public void SetCommandId(string? commandId) => AIChatRequest!.command_id = commandId;

        public void SetProfileId(string? profileId) => AIChatRequest!.profile_id = profileId;

        public void SetType(int type) => AIChatRequest!.type = type;

        public void SetAffection(int affection) => AIChatRequest!.affection = affection;

        public void SetMessage(string? message) => AIChatRequest!.message = message;

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<AIChatRequest>(), r => r.AIChatRequest, (r, v) => r.AIChatRequest = v);
    }

    /// <summary>Unlike most commands, its numbers travel as integers.</summary>
    public sealed class AIChatRequest
    {
        public string? id = ApiDefine.AIChat;
        public int drama_id;
        public string? conversation_id;
        public string? command_id;
        public string? profile_id;
        public int type;
        public int affection;
        public string? message;

        internal static readonly MapRecordFormat<AIChatRequest> Format = RecordFormat.Map<AIChatRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.Int, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("conversation_id", Wire.String, r => r.conversation_id, (r, v) => r.conversation_id = v)
            .Field("command_id", Wire.String, r => r.command_id, (r, v) => r.command_id = v)
            .Field("profile_id", Wire.String, r => r.profile_id, (r, v) => r.profile_id = v)
            .Field("type", Wire.Int, r => r.type, (r, v) => r.type = v)
            .Field("affection", Wire.Int, r => r.affection, (r, v) => r.affection = v)
            .Field("message", Wire.String, r => r.message, (r, v) => r.message = v);
    }

    public sealed class Response
    {
        public AIChatResponse? _090001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.AIChat, Wire.Record<AIChatResponse>(), r => r._090001, (r, v) => r._090001 = v);
    }

    public sealed class AIChatResponse
    {
        public string? conversation_id;
        public string? message;
        public string? emotion;
        public bool yesNo;
        public bool finished;

        internal static readonly MapRecordFormat<AIChatResponse> Format = RecordFormat.Map<AIChatResponse>()
            .Field("conversation_id", Wire.String, r => r.conversation_id, (r, v) => r.conversation_id = v)
            .Field("message", Wire.String, r => r.message, (r, v) => r.message = v)
            .Field("emotion", Wire.String, r => r.emotion, (r, v) => r.emotion = v)
            .Field("yesNo", Wire.Bool, r => r.yesNo, (r, v) => r.yesNo = v)
            .Field("finished", Wire.Bool, r => r.finished, (r, v) => r.finished = v);
    }
}
